namespace Framebeat.Tools.Content;

/// <summary>The timbre and envelope of a tonal voice.</summary>
internal sealed record ToneShape(
    double Sine, double Triangle, double Saw, double Brightness,
    double Attack, double Decay, double Sustain, double Release, double Vibrato)
{
    public static readonly ToneShape Bass = new(0.7, 0.3, 0.25, 0.18, 0.006, 0.12, 0.6, 0.05, 0);
    public static readonly ToneShape Pad = new(0.3, 0.4, 0.5, 0.08, 0.12, 0.3, 0.7, 0.35, 0.002);
    public static readonly ToneShape Lead = new(0.4, 0.4, 0.45, 0.22, 0.012, 0.1, 0.65, 0.09, 0.004);
    public static readonly ToneShape Pluck = new(0.5, 0.5, 0.3, 0.3, 0.004, 0.18, 0.0, 0.05, 0);
    public static readonly ToneShape Bell = new(0.9, 0.1, 0.0, 0.6, 0.003, 0.5, 0.0, 0.2, 0);
}
