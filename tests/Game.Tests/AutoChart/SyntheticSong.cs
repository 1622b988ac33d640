using Library.AutoChart;

namespace Framebeat.Game.Tests.AutoChart;

/// <summary>
/// A small song made in code, whose every note time is known: kick on the beats, snare on two and four,
/// plucked tones on the eighths, a long organ chord at the start of every fourth bar, a quiet passage of soft
/// plucks alone (bars 9–12) and a loud passage with sixteenth hats and a crash on each downbeat (bars 13–20).
/// In half time the drums take twice as long (kick on one, snare on three) under hats on every eighth, and
/// the plucks fall on the beats.
/// </summary>
internal sealed class SyntheticSong
{
    public const int Rate = 44100;

    private SyntheticSong(PcmAudio audio, double[] onsets, double bpm, double[] sustains)
    {
        Audio = audio;
        Onsets = onsets;
        Bpm = bpm;
        Sustains = sustains;
    }

    public PcmAudio Audio { get; }

    /// <summary>The soft sixteenth hats of the loud passage, which a chart may leave out.</summary>
    public double[] Hats { get; private init; } = [];

    /// <summary>Every note start but the hats', seconds, ascending.</summary>
    public double[] Onsets { get; }

    /// <summary>Starts of the long chords.</summary>
    public double[] Sustains { get; }

    public double Bpm { get; }

    public double Beat => 60 / Bpm;

    /// <summary>The first beat, seconds.</summary>
    public const double Start = 1.0;

    public static SyntheticSong Make(double bpm, int bars = 24, bool halfTime = false)
    {
        double beat = 60 / bpm;
        double seconds = Start + (bars * 4 * beat) + 2;
        var left = new float[(int)(seconds * Rate)];
        var onsets = new SortedSet<double>();
        var sustains = new List<double>();
        var hats = new List<double>();
        var noise = new Random(7);
        int[] melody = [0, 3, 7, 10, 12, 10, 7, 5];
        for (int bar = 0; bar < bars; bar++)
        {
            bool quiet = bar is >= 8 and < 12;
            bool loud = bar is >= 12 and < 20;
            bool chordBar = bar % 4 == 0 && !quiet;
            for (int b = 0; b < 4; b++)
            {
                double t = Start + (((bar * 4) + b) * beat);
                if (!quiet && halfTime)
                {
                    if (b == 0)
                    {
                        Kick(left, t, loud ? 0.9 : 0.7);
                        onsets.Add(t);
                    }
                    else if (b == 2)
                    {
                        Noise(left, t, 0.05, loud ? 0.5 : 0.35, noise);
                        onsets.Add(t);
                    }

                    Hat(left, t, 0.5, noise);
                    Hat(left, t + (beat / 2), 0.5, noise);
                    hats.Add(t + (beat / 2));
                }
                else if (!quiet)
                {
                    Kick(left, t, loud ? 0.9 : 0.7);
                    onsets.Add(t);
                    if (b % 2 == 1)
                    {
                        Noise(left, t, 0.05, loud ? 0.5 : 0.35, noise);
                    }
                }

                if (loud)
                {
                    for (int s = 1; s < 4 && !halfTime; s += 2)
                    {
                        Hat(left, t + (s * beat / 4), 0.35, noise);
                        hats.Add(t + (s * beat / 4));
                    }

                    if (b == 0)
                    {
                        Noise(left, t, 0.3, 0.45, noise);
                    }
                }

                if (chordBar && b < 2)
                {
                    if (b == 0)
                    {
                        Organ(left, t, 2 * beat, 0.35);
                        sustains.Add(t);
                    }

                    continue;
                }

                for (int e = 0; e < (halfTime ? 1 : 2); e++)
                {
                    double at = t + (e * beat / 2);
                    double hz = 220 * Math.Pow(2, melody[((bar * 8) + (b * 2) + e) % melody.Length] / 12.0);
                    Pluck(left, at, hz, quiet ? 0.18 : 0.4);
                    onsets.Add(at);
                }
            }
        }

        var stereo = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            float v = Math.Clamp(left[i], -1f, 1f);
            stereo[2 * i] = v;
            stereo[(2 * i) + 1] = v;
        }

        return new SyntheticSong(new PcmAudio(stereo, 2, Rate), [.. onsets], bpm, [.. sustains]) { Hats = [.. hats] };
    }

    private static void Kick(float[] s, double t, double level)
    {
        int at = (int)(t * Rate);
        double phase = 0;
        for (int i = 0; i < Rate * 0.18 && at + i < s.Length; i++)
        {
            double hz = 50 + (90 * Math.Exp(-i / (Rate * 0.03)));
            phase += 2 * Math.PI * hz / Rate;
            s[at + i] += (float)(level * Math.Exp(-i / (Rate * 0.05)) * Math.Sin(phase));
        }
    }

    private static void Noise(float[] s, double t, double decay, double level, Random random)
    {
        int at = (int)(t * Rate);
        for (int i = 0; i < Rate * decay * 4 && at + i < s.Length; i++)
        {
            s[at + i] += (float)(level * Math.Exp(-i / (Rate * decay)) * ((random.NextDouble() * 2) - 1));
        }
    }

    private static void Hat(float[] s, double t, double level, Random random)
    {
        int at = (int)(t * Rate);
        double previous = 0;
        for (int i = 0; i < Rate * 0.05 && at + i < s.Length; i++)
        {
            double n = (random.NextDouble() * 2) - 1;
            s[at + i] += (float)(level * Math.Exp(-i / (Rate * 0.012)) * (n - previous));
            previous = n;
        }
    }

    private static void Pluck(float[] s, double t, double hz, double level)
    {
        int at = (int)(t * Rate);
        for (int i = 0; i < Rate * 0.6 && at + i < s.Length; i++)
        {
            double x = 2 * Math.PI * hz * i / Rate;
            double env = Math.Exp(-i / (Rate * 0.09)) * Math.Min(1, i / (Rate * 0.002));
            s[at + i] += (float)(level * env * (Math.Sin(x) + (0.5 * Math.Sin(2 * x)) + (0.25 * Math.Sin(3 * x))));
        }
    }

    private static void Organ(float[] s, double t, double length, double level)
    {
        int at = (int)(t * Rate);
        int n = (int)(length * Rate);
        for (int i = 0; i < n && at + i < s.Length; i++)
        {
            double env = Math.Min(1, i / (Rate * 0.004)) * Math.Min(1, (n - i) / (Rate * 0.05));
            double sum = 0;
            foreach (double hz in new[] { 196.0, 246.9, 293.7 })
            {
                sum += Math.Sin(2 * Math.PI * hz * i / Rate) + (0.4 * Math.Sin(4 * Math.PI * hz * i / Rate));
            }

            s[at + i] += (float)(level * env * sum / 3);
        }
    }
}
