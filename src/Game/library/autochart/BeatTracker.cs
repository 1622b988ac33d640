namespace Library.AutoChart;

/// <summary>
/// Tempo and beats from the onset strength. The tempo is estimated in overlapping windows from the
/// autocorrelation of the strength, summed over the first multiples of each period and weighted by a
/// prior on musical tempi; the best path of periods through the windows (a change of period costs in
/// proportion to its size) allows the tempo to change. The beats are then the path through the strength
/// peaks that best keeps the local period (dynamic programming over every frame).
/// </summary>
internal static class BeatTracker
{
    /// <summary>Window and hop of the tempo estimate, seconds.</summary>
    private const double TempoWindow = 8, TempoHop = 2;

    /// <summary>The tempo prior: a log-normal around this tempo (beats per minute) …</summary>
    private const double PriorBpm = 120;

    /// <summary>… with this spread in octaves.</summary>
    private const double PriorOctaves = 1.0;

    /// <summary>Cost of changing the period between windows, per octave of change.</summary>
    private const double ChangeCost = 40;

    /// <summary>Weight of keeping the period against landing on strong frames.</summary>
    private const double Tightness = 300;

    /// <summary>Beat frames in ascending order (empty for too short or featureless input).</summary>
    public static int[] Track(float[] flux, double frameRate, double slowestBpm, double fastestBpm)
    {
        var strength = Envelope(flux, frameRate);
        int n = strength.Length;
        int shortest = (int)Math.Floor(60 / fastestBpm * frameRate);
        int longest = (int)Math.Ceiling(60 / slowestBpm * frameRate);
        if (n < longest * 4)
        {
            return [];
        }

        var periods = LocalPeriods(strength, frameRate, shortest, longest);
        return Beats(strength, periods);
    }

    /// <summary>The strength less its local mean, not below 0, scaled to unit standard deviation.</summary>
    private static float[] Envelope(float[] flux, double frameRate)
    {
        int n = flux.Length;
        int half = Math.Max(1, (int)Math.Round(0.25 * frameRate));
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            prefix[i + 1] = prefix[i] + flux[i];
        }

        var e = new float[n];
        double sum = 0, sq = 0;
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - half), b = Math.Min(n - 1, i + half);
            double mean = (prefix[b + 1] - prefix[a]) / (b - a + 1);
            float v = (float)Math.Max(0, flux[i] - mean);
            e[i] = v;
            sum += v;
            sq += (double)v * v;
        }

        double std = n > 1 ? Math.Sqrt(Math.Max(1e-12, (sq / n) - ((sum / n) * (sum / n)))) : 1;
        for (int i = 0; i < n; i++)
        {
            e[i] = (float)(e[i] / std);
        }

        return e;
    }

    /// <summary>The beat period in frames at every frame.</summary>
    private static float[] LocalPeriods(float[] s, double frameRate, int shortest, int longest)
    {
        int n = s.Length;
        int window = Math.Min(n, (int)(TempoWindow * frameRate));
        int hop = (int)(TempoHop * frameRate);
        int windows = Math.Max(1, ((n - window) / hop) + 1);
        int states = longest - shortest + 1;
        int maxLag = (longest * 4) + 2;
        var score = new double[windows, states];
        var acf = new double[maxLag + 1];
        for (int w = 0; w < windows; w++)
        {
            int start = w * hop;
            int end = Math.Min(n, start + window);
            for (int lag = 0; lag <= maxLag; lag++)
            {
                double sum = 0;
                for (int i = start + lag; i < end; i++)
                {
                    sum += s[i] * s[i - lag];
                }

                acf[lag] = sum / Math.Max(1, end - start - lag);
            }

            double zero = Math.Max(1e-9, acf[0]);
            for (int p = 0; p < states; p++)
            {
                int period = shortest + p;
                double comb = 0;
                for (int k = 1; k <= 4; k++)
                {
                    comb += Peak(acf, period * k) / zero / k;
                }

                double bpm = 60 * frameRate / period;
                double octaves = Math.Log2(bpm / PriorBpm) / PriorOctaves;
                double prior = Math.Exp(-0.5 * octaves * octaves);
                score[w, p] = Math.Log(Math.Max(1e-6, comb * prior));
            }
        }

        // Best path of periods through the windows.
        var total = new double[states];
        var back = new int[windows, states];
        for (int p = 0; p < states; p++)
        {
            total[p] = score[0, p];
        }

        var next = new double[states];
        for (int w = 1; w < windows; w++)
        {
            for (int p = 0; p < states; p++)
            {
                double best = double.NegativeInfinity;
                int from = p;
                for (int q = 0; q < states; q++)
                {
                    double cost = ChangeCost * Math.Abs(Math.Log2((double)(shortest + p) / (shortest + q)));
                    double v = total[q] - cost;
                    if (v > best)
                    {
                        best = v;
                        from = q;
                    }
                }

                next[p] = best + score[w, p];
                back[w, p] = from;
            }

            (total, next) = (next, total);
        }

        int state = 0;
        for (int p = 1; p < states; p++)
        {
            if (total[p] > total[state])
            {
                state = p;
            }
        }

        var path = new int[windows];
        for (int w = windows - 1; w >= 0; w--)
        {
            path[w] = shortest + state;
            state = back[w, state];
        }

        var periods = new float[n];
        for (int i = 0; i < n; i++)
        {
            double at = ((double)(i - (window / 2)) / hop);
            int w = Math.Clamp((int)Math.Round(at), 0, windows - 1);
            periods[i] = path[w];
        }

        return periods;
    }

    /// <summary>The largest autocorrelation within one frame of <paramref name="lag"/>.</summary>
    private static double Peak(double[] acf, int lag)
    {
        double v = double.NegativeInfinity;
        for (int d = -1; d <= 1; d++)
        {
            int l = lag + d;
            if (l >= 0 && l < acf.Length)
            {
                v = Math.Max(v, acf[l]);
            }
        }

        return Math.Max(0, v);
    }

    private static int[] Beats(float[] s, float[] periods)
    {
        int n = s.Length;
        var best = new double[n];
        var from = new int[n];
        for (int t = 0; t < n; t++)
        {
            double period = periods[t];
            int a = t - (int)Math.Round(2 * period), b = t - (int)Math.Round(period / 2);
            double top = 0;
            int arg = -1;
            for (int tau = Math.Max(0, a); tau <= b; tau++)
            {
                double ratio = Math.Log((t - tau) / period);
                double v = best[tau] - (Tightness * ratio * ratio);
                if (v > top || arg < 0)
                {
                    top = v;
                    arg = tau;
                }
            }

            // A beat may also start the chain here (the first beat of the song).
            if (arg < 0 || top < 0)
            {
                top = 0;
                arg = -1;
            }

            best[t] = s[t] + top;
            from[t] = arg;
        }

        int lastPeriod = (int)Math.Round(periods[n - 1]);
        int end = n - 1;
        for (int t = Math.Max(0, n - lastPeriod); t < n; t++)
        {
            if (best[t] > best[end])
            {
                end = t;
            }
        }

        var beats = new List<int>();
        for (int t = end; t >= 0; t = from[t])
        {
            beats.Add(t);
        }

        beats.Reverse();
        return [.. beats];
    }
}
