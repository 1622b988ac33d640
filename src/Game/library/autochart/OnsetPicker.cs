namespace Library.AutoChart;

/// <summary>
/// Picks onsets from the onset strength: a frame is an onset when it is the largest within a short
/// window around it, stands above the moving mean of the strength around it by a margin scaled to the
/// song, and comes at least <see cref="MinGap"/> after the previous onset.
/// </summary>
internal static class OnsetPicker
{
    /// <summary>Seconds before and after a frame within which it must be the largest.</summary>
    public const double PreMax = 0.03, PostMax = 0.03;

    /// <summary>Seconds of the moving mean before and after the frame.</summary>
    public const double PreMean = 0.4, PostMean = 0.4;

    /// <summary>Least seconds between two onsets.</summary>
    public const double MinGap = 0.05;

    /// <summary>The margin above the moving mean, in units of the song's mean strength.</summary>
    public const double Margin = 0.9;

    /// <summary>An onset must also reach this fraction of the strongest strength within <see cref="PeakSpan"/> s each side.</summary>
    public const double OfLocalPeak = 0.2, PeakSpan = 0.5;

    /// <summary>
    /// The onset frames and each one's salience: how far it stands above the moving mean, in units of
    /// the song's mean strength (≥ <paramref name="margin"/>).
    /// </summary>
    public static List<(int Frame, float Salience)> Pick(float[] strength, double frameRate, double margin = Margin, double preMeanSeconds = PreMean, double postMeanSeconds = PostMean, double ofLocalPeak = OfLocalPeak, double peakSeconds = PeakSpan, double minGap = MinGap)
    {
        int n = strength.Length;
        var picked = new List<(int, float)>();
        if (n == 0)
        {
            return picked;
        }

        double scale = 0;
        foreach (float s in strength)
        {
            scale += s;
        }

        scale /= n;
        if (!(scale > 0))
        {
            return picked;
        }

        int preMax = Frames(PreMax, frameRate), postMax = Frames(PostMax, frameRate);
        int preMean = Frames(preMeanSeconds, frameRate), postMean = Frames(postMeanSeconds, frameRate);
        int peakSpan = Frames(peakSeconds, frameRate);
        var peaks = ofLocalPeak > 0 ? RunningMax(strength, peakSpan) : null;
        int gap = Frames(minGap, frameRate);

        // Prefix sums for the moving mean.
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            prefix[i + 1] = prefix[i] + strength[i];
        }

        int last = int.MinValue / 2;
        for (int i = 0; i < n; i++)
        {
            float v = strength[i];
            if (v <= 0)
            {
                continue;
            }

            int a = Math.Max(0, i - preMax), b = Math.Min(n - 1, i + postMax);
            bool top = true;
            for (int j = a; j <= b && top; j++)
            {
                // Ties go to the first frame of a plateau.
                top = strength[j] < v || (strength[j] == v && j >= i);
            }

            if (!top)
            {
                continue;
            }

            int ma = Math.Max(0, i - preMean), mb = Math.Min(n - 1, i + postMean);
            double mean = (prefix[mb + 1] - prefix[ma]) / (mb - ma + 1);
            double salience = (v - mean) / scale;
            if (salience < margin || (peaks != null && v < ofLocalPeak * peaks[i]))
            {
                continue;
            }

            if (i - last < gap)
            {
                // Keep the stronger of two onsets that come too close.
                if (picked.Count > 0 && salience > picked[^1].Item2)
                {
                    picked[^1] = (i, (float)salience);
                    last = i;
                }

                continue;
            }

            picked.Add((i, (float)salience));
            last = i;
        }

        return picked;
    }

    /// <summary>The largest value within <paramref name="span"/> frames each side of every frame.</summary>
    private static float[] RunningMax(float[] values, int span)
    {
        int n = values.Length;
        var result = new float[n];
        var queue = new int[n];
        int head = 0, tail = 0, next = 0;
        for (int i = 0; i < n; i++)
        {
            while (next < n && next <= i + span)
            {
                while (tail > head && values[queue[tail - 1]] <= values[next])
                {
                    tail--;
                }

                queue[tail++] = next++;
            }

            while (queue[head] < i - span)
            {
                head++;
            }

            result[i] = values[queue[head]];
        }

        return result;
    }

    private static int Frames(double seconds, double frameRate) => Math.Max(1, (int)Math.Round(seconds * frameRate));
}
