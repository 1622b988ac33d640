namespace Library.AutoChart;

/// <summary>
/// Splits a song into sections by energy: the loudness, band energies and onset strength of every bar,
/// then the split into runs of <see cref="ShortestBars"/> to <see cref="LongestBars"/> bars that fits the
/// bars best with a cost per section (an optimal piecewise-constant fit); each section is quiet, normal or
/// loud against the song's other bars.
/// </summary>
internal static class SectionFinder
{
    public const int ShortestBars = 4;

    /// <summary>Bars a section holds at most (a long run is split where its bars differ most).</summary>
    public const int LongestBars = 32;

    /// <summary>Cost of one more section, in squared z-scores (summed over the features of the bars).</summary>
    private const double SectionCost = 12;

    /// <summary>dB below (above) the median bar that make a section quiet (loud) …</summary>
    private const double QuietBelow = -4, LoudAbove = 2;

    /// <summary>… or a mean z-score of its bars' features below (above) these.</summary>
    private const double QuietZ = -0.6, LoudZ = 0.35;

    /// <summary>The whole song as one normal section.</summary>
    public static Section Whole(SpectralFeatures f) => new() { Start = 0, End = f.Seconds(f.Count - 1), Level = 1, Loudness = 0, FirstBeat = 0 };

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

        // Per bar: loudness (dB), the three band energies and the onset strength, each as a z-score over the bars.
        const int Features = 5;
        var x = new double[bars, Features];
        var loud = new double[bars];
        for (int k = 0; k < bars; k++)
        {
            double barStart = beats[barBeats[k]];
            double to = k + 1 < bars ? beats[barBeats[k + 1]] : end;
            int a = f.Frame(barStart), b = Math.Max(a + 1, Math.Min(f.Count, f.Frame(to)));
            double power = 0, low = 0, mid = 0, high = 0, flux = 0;
            for (int i = a; i < b; i++)
            {
                power += Math.Pow(10, f.Loudness[i] / 10);
                low += f.Low[i];
                mid += f.Mid[i];
                high += f.High[i];
                flux += f.Flux[i];
            }

            int m = b - a;
            loud[k] = 10 * Math.Log10((power / m) + 1e-9);
            (x[k, 0], x[k, 1], x[k, 2], x[k, 3], x[k, 4]) = (loud[k], low / m, mid / m, high / m, flux / m);
        }

        for (int c = 0; c < Features; c++)
        {
            double mean = 0, sq = 0;
            for (int k = 0; k < bars; k++)
            {
                mean += x[k, c];
            }

            mean /= bars;
            for (int k = 0; k < bars; k++)
            {
                sq += (x[k, c] - mean) * (x[k, c] - mean);
            }

            double std = Math.Sqrt(sq / bars) + 1e-9;
            for (int k = 0; k < bars; k++)
            {
                x[k, c] = (x[k, c] - mean) / std;
            }
        }

        // Optimal split into runs of at least ShortestBars bars (shorter runs only at the song's two ends).
        var prefix = new double[bars + 1, Features];
        var prefixSq = new double[bars + 1, Features];
        var loudPrefix = new double[bars + 1];
        for (int k = 0; k < bars; k++)
        {
            loudPrefix[k + 1] = loudPrefix[k] + loud[k];
            for (int c = 0; c < Features; c++)
            {
                prefix[k + 1, c] = prefix[k, c] + x[k, c];
                prefixSq[k + 1, c] = prefixSq[k, c] + (x[k, c] * x[k, c]);
            }
        }

        double Cost(int a, int b)
        {
            int m = b - a;
            double cost = 0;
            for (int c = 0; c < Features; c++)
            {
                double s = prefix[b, c] - prefix[a, c];
                cost += prefixSq[b, c] - prefixSq[a, c] - (s * s / m);
            }

            return cost;
        }

        var sorted = loud.Order().ToArray();
        double median = sorted[bars / 2];
        double penalty = SectionCost;
        var best = new double[bars + 1];
        var from = new int[bars + 1];
        for (int b = 1; b <= bars; b++)
        {
            best[b] = double.PositiveInfinity;
            for (int a = Math.Max(0, b - LongestBars); a < b; a++)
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
            double mean = ((loudPrefix[b] - loudPrefix[a]) / (b - a)) - median;
            double z = 0;
            for (int feature = 0; feature < Features; feature++)
            {
                z += (prefix[b, feature] - prefix[a, feature]) / (b - a);
            }

            z /= Features;
            int level = mean < QuietBelow || z < QuietZ ? 0 : mean > LoudAbove || z > LoudZ ? 2 : 1;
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
