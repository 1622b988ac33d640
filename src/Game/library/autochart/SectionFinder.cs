namespace Library.AutoChart;

/// <summary>
/// Splits a song into sections by loudness: the loudness of every bar, then the split into runs of at
/// least <see cref="ShortestBars"/> bars that fits the bars best with a cost per section (an optimal
/// piecewise-constant fit); each section is quiet, normal or loud against the song's median bar.
/// </summary>
internal static class SectionFinder
{
    public const int ShortestBars = 4;

    /// <summary>Cost of one more section, in dB² per bar of the song's loudness spread.</summary>
    private const double SectionCost = 6;

    /// <summary>dB below (above) the median bar that make a section quiet (loud).</summary>
    private const double QuietBelow = -4, LoudAbove = 1.5;

    public static List<Section> Find(SpectralFeatures f, double[] beats, int firstDownbeat)
    {
        double end = f.Seconds(f.Count - 1);
        if (beats.Length < 8)
        {
            return [new Section { Start = 0, End = end, Level = 1, Loudness = 0, FirstBeat = 0 }];
        }

        // Bar starts (beat indices) every four beats from the first downbeat.
        var barBeats = new List<int>();
        for (int b = firstDownbeat; b < beats.Length; b += 4)
        {
            barBeats.Add(b);
        }

        int bars = barBeats.Count;
        var loud = new double[bars];
        for (int k = 0; k < bars; k++)
        {
            double barStart = beats[barBeats[k]];
            double to = k + 1 < bars ? beats[barBeats[k + 1]] : end;
            int a = f.Frame(barStart), b = Math.Max(a + 1, Math.Min(f.Count, f.Frame(to)));

            // Mean power of the bar, in dB.
            double power = 0;
            for (int i = a; i < b; i++)
            {
                power += Math.Pow(10, f.Loudness[i] / 10);
            }

            loud[k] = 10 * Math.Log10((power / (b - a)) + 1e-9);
        }

        // Optimal split into runs of at least ShortestBars bars (shorter runs only at the song's two ends).
        var prefix = new double[bars + 1];
        var prefixSq = new double[bars + 1];
        for (int k = 0; k < bars; k++)
        {
            prefix[k + 1] = prefix[k] + loud[k];
            prefixSq[k + 1] = prefixSq[k] + (loud[k] * loud[k]);
        }

        double Cost(int a, int b)
        {
            int m = b - a;
            double s = prefix[b] - prefix[a];
            return prefixSq[b] - prefixSq[a] - (s * s / m);
        }

        var sorted = loud.Order().ToArray();
        double median = sorted[bars / 2];
        double penalty = SectionCost * ShortestBars;
        var best = new double[bars + 1];
        var from = new int[bars + 1];
        for (int b = 1; b <= bars; b++)
        {
            best[b] = double.PositiveInfinity;
            for (int a = 0; a < b; a++)
            {
                bool edge = a == 0 || b == bars;
                if (b - a < ShortestBars && !edge)
                {
                    continue;
                }

                double v = best[a] + Cost(a, b) + penalty;
                if (v < best[b])
                {
                    best[b] = v;
                    from[b] = a;
                }
            }
        }

        var cuts = new List<int>();
        for (int b = bars; b > 0; b = from[b])
        {
            cuts.Add(from[b]);
        }

        cuts.Reverse();
        var sections = new List<Section>();
        for (int c = 0; c < cuts.Count; c++)
        {
            int a = cuts[c], b = c + 1 < cuts.Count ? cuts[c + 1] : bars;
            double mean = (prefix[b] - prefix[a]) / (b - a) - median;
            int level = mean < QuietBelow ? 0 : mean > LoudAbove ? 2 : 1;
            sections.Add(new Section
            {
                Start = c == 0 ? 0 : beats[barBeats[a]],
                End = b < bars ? beats[barBeats[b]] : end,
                Level = level,
                Loudness = (float)mean,
                FirstBeat = barBeats[a],
            });
        }

        return sections;
    }
}
