namespace Framebeat.Tools.Content;

/// <summary>The percussion that sounds at one sixteenth step.</summary>
[Flags]
internal enum Drum
{
    None = 0,
    Kick = 1,
    Snare = 2,
    Hat = 4,
    OpenHat = 8,
    Clap = 16,
    Accent = 32,
}
