namespace Framebeat.Tools.Content;

/// <summary>
/// A small mono synthesizer that renders into a float buffer: oscillators with envelopes, a few
/// synthesized drums and a one-pole filter. Every voice is added at an exact sample index, so a
/// drum hit scheduled at a time starts at that sample.
/// </summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly Random noise;

    public Synth(int length, int seed)
    {
        Buffer = new float[length];
        noise = new Random(seed);
    }

    public float[] Buffer { get; }

    public static int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Bass drum: a falling sine sweep with a short click at its start.</summary>
    public void Kick(double time, float gain)
    {
        var start = ToSample(time);
        var n = ToSample(0.35);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var f = 45 + 110 * Math.Exp(-t * 35);
            phase += 2 * Math.PI * f / SampleRate;
            var env = Math.Exp(-t * 9) * Attack(t, 0.0008);
            var click = t < 0.004 ? (1 - t / 0.004) * (noise.NextDouble() * 2 - 1) * 0.6 : 0;
            Add(start + i, (float)((Math.Sin(phase) * env + click) * gain));
        }
    }

    /// <summary>Snare: a tuned body with a band of noise, both with fast decays.</summary>
    public void Snare(double time, float gain)
    {
        var start = ToSample(time);
        var n = ToSample(0.22);
        var hp = new OnePole(0.35);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var body = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 30);
            var white = noise.NextDouble() * 2 - 1;
            var bright = white - hp.Low(white);
            var env = Math.Exp(-t * 22) * Attack(t, 0.0005);
            Add(start + i, (float)((body * 0.5 + bright * 0.9) * env * gain));
        }
    }

    /// <summary>Hand clap: three quick noise bursts and a short tail.</summary>
    public void Clap(double time, float gain)
    {
        var start = ToSample(time);
        var n = ToSample(0.16);
        var hp = new OnePole(0.25);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var white = noise.NextDouble() * 2 - 1;
            var bright = white - hp.Low(white);
            var burst = t < 0.024 ? Math.Exp(-(t % 0.008) * 350) * (1 - (Math.Floor(t / 0.008) * 0.25)) : Math.Exp(-(t - 0.024) * 28) * 0.45;
            Add(start + i, (float)(bright * burst * Attack(t, 0.0004) * gain));
        }
    }

    /// <summary>Hi-hat: high-passed noise with a very short (closed) or longer (open) decay.</summary>
    public void Hat(double time, float gain, bool open)
    {
        var start = ToSample(time);
        var decay = open ? 9.0 : 55.0;
        var n = ToSample(open ? 0.3 : 0.08);
        var hp = new OnePole(0.12);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var white = noise.NextDouble() * 2 - 1;
            var bright = white - hp.Low(white);
            Add(start + i, (float)(bright * Math.Exp(-t * decay) * Attack(t, 0.0003) * gain));
        }
    }

    /// <summary>A metallic tick used to mark the start of a phrase: two detuned square partials.</summary>
    public void Tick(double time, float gain)
    {
        var start = ToSample(time);
        var n = ToSample(0.06);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var s = Math.Sign(Math.Sin(2 * Math.PI * 2350 * t)) * 0.5 + Math.Sign(Math.Sin(2 * Math.PI * 3170 * t)) * 0.5;
            Add(start + i, (float)(s * Math.Exp(-t * 70) * Attack(t, 0.0003) * gain));
        }
    }

    /// <summary>
    /// A tonal voice: a mix of sine, triangle and a softened saw, with an attack/decay/sustain/release
    /// envelope, slight vibrato, and a one-pole low pass to keep it smooth.
    /// </summary>
    public void Tone(double time, double duration, double midi, float gain, ToneShape shape)
    {
        var start = ToSample(time);
        var freq = MidiToHz(midi);
        var total = duration + shape.Release;
        var n = ToSample(total);
        var lp = new OnePole(Math.Min(0.95, shape.Brightness));
        double phase = 0, phase2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var vib = 1 + shape.Vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3);
            phase += freq * vib / SampleRate;
            phase2 += freq * vib * 1.004 / SampleRate;
            var p = phase - Math.Floor(phase);
            var p2 = phase2 - Math.Floor(phase2);
            var sine = Math.Sin(2 * Math.PI * p);
            var tri = 4 * Math.Abs(p - 0.5) - 1;
            var saw = (2 * p - 1 + 2 * p2 - 1) * 0.5;
            var s = sine * shape.Sine + tri * shape.Triangle + saw * shape.Saw;
            var env = Envelope(t, duration, shape);
            Add(start + i, (float)(lp.Low(s) * env * gain));
        }
    }

    /// <summary>A soft pad chord: several tones with slow attack.</summary>
    public void Chord(double time, double duration, IReadOnlyList<double> midis, float gain, ToneShape shape)
    {
        foreach (var m in midis)
        {
            Tone(time, duration, m, gain / midis.Count, shape);
        }
    }

    /// <summary>A falling noise sweep (a riser backwards) that fills the end of a phrase.</summary>
    public void Sweep(double time, double duration, float gain)
    {
        var start = ToSample(time);
        var n = ToSample(duration);
        var lp = new OnePole(0.02);
        for (var i = 0; i < n; i++)
        {
            var x = i / (double)n;
            lp.Coefficient = 0.02 + 0.5 * x;
            var white = noise.NextDouble() * 2 - 1;
            // Rises slowly and fades out before the end so that it adds no attack of its own.
            var env = Math.Sin(Math.PI * x) * x;
            Add(start + i, (float)(lp.Low(white) * env * gain));
        }
    }

    /// <summary>
    /// Gentle soft clipping and normalisation to a peak of about −1 dBFS. Before each of the given
    /// hit times the whole mix dips briefly, so that every hit starts with a clear rise in level
    /// even over the tails of the sounds before it.
    /// </summary>
    public void Master(IEnumerable<double> hits)
    {
        var dip = ToSample(0.006);
        foreach (var time in hits)
        {
            var at = ToSample(time);
            for (var i = Math.Max(0, at - dip); i < Math.Min(at, Buffer.Length); i++)
            {
                var x = (at - i) / (double)dip;
                Buffer[i] *= (float)(0.2 + 0.8 * x * x);
            }
        }

        var peak = 0f;
        for (var i = 0; i < Buffer.Length; i++)
        {
            Buffer[i] = (float)Math.Tanh(Buffer[i] * 1.1);
            peak = Math.Max(peak, Math.Abs(Buffer[i]));
        }

        if (peak > 0)
        {
            var g = 0.89f / peak;
            for (var i = 0; i < Buffer.Length; i++)
            {
                Buffer[i] *= g;
            }
        }
    }

    private static double Attack(double t, double length) => t >= length ? 1 : t / length;

    private static double Envelope(double t, double duration, ToneShape s)
    {
        double level;
        if (t < s.Attack)
        {
            level = t / s.Attack;
        }
        else if (t < s.Attack + s.Decay)
        {
            level = 1 - (1 - s.Sustain) * ((t - s.Attack) / s.Decay);
        }
        else
        {
            level = s.Sustain;
        }

        if (t > duration)
        {
            var r = (t - duration) / s.Release;
            level *= Math.Max(0, 1 - r);
        }

        return level;
    }

    private void Add(int index, float value)
    {
        if (index >= 0 && index < Buffer.Length)
        {
            Buffer[index] += value;
        }
    }

    private sealed class OnePole(double coefficient)
    {
        private double state;

        public double Coefficient { get; set; } = coefficient;

        public double Low(double x)
        {
            state += Coefficient * (x - state);
            return state;
        }
    }
}
