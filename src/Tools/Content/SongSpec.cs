namespace Framebeat.Tools.Content;

/// <summary>Everything that defines a demo song: the score from which its music and charts come.</summary>
internal sealed record SongSpec(
    string Folder,
    string Title,
    string Writer,
    string ArtWriter,
    string Description,
    double Bpm,
    int RootMidi,
    int[] Scale,
    int Seed,
    SectionSpec[] Sections,
    ChartSpec[] Charts,
    Palette Palette,
    string Style)
{
    /// <summary>Silence before the first beat, in seconds.</summary>
    public const double LeadIn = 1.0;

    /// <summary>Music after the last bar (the final chord rings out), in seconds.</summary>
    public const double Tail = 2.5;

    public double StepLength => 60.0 / Bpm / 4;

    public int TotalSteps => Sections.Sum(s => s.Bars) * 16;

    public double Length => LeadIn + TotalSteps * StepLength + Tail;

    public double StepTime(int step) => LeadIn + step * StepLength;
}
