namespace Framebeat.Tools.Content;

/// <summary>
/// One section of a song's score. Patterns are written one character per sixteenth step, sixteen
/// steps a bar, and repeat for every bar of the section: drums 'x' hit, 'X' accented hit, 'o' open
/// hat, '.' rest; bass 'x' root, 'o' octave up, '5' fifth, '-' hold, '.' rest; lead 'x' a new note,
/// '-' hold, '.' rest.
/// </summary>
internal sealed record SectionSpec(
    SectionKind Kind,
    int Bars,
    int[] Chords,
    string Kick,
    string Snare,
    string Hat,
    string Clap = "................",
    string Bass = "x.......x.......",
    string Lead = "................",
    string? Caption = null);
