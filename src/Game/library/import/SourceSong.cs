namespace Library.Import;

/// <summary>What a source note becomes before it is placed: a single hit, or a hold with an end.</summary>
public enum SourceNoteKind
{
    Tap = 0,
    Hold = 1,
}

/// <summary>
/// One note of a source chart in the neutral form every format reader produces: its time in seconds of the music,
/// its kind, where it came from across the source's playfield, and for a hold its end.
/// </summary>
/// <param name="Time">Seconds from the start of the music.</param>
/// <param name="Kind">Tap or hold.</param>
/// <param name="Lane">
/// The source's lane: a column (0 to <see cref="SourceChart.Lanes"/> − 1) for column-based sources, or a position
/// across the source's playfield from 0 (left) to 1 (right) when <see cref="SourceChart.Lanes"/> is 0.
/// </param>
/// <param name="EndTime">Seconds at which a hold ends; equal to <paramref name="Time"/> for a tap.</param>
/// <param name="Strong">A note the source marks as accented (an osu!taiko finisher, a downbeat): it ripples its box.</param>
public readonly record struct SourceNote(double Time, SourceNoteKind Kind, double Lane, double EndTime, bool Strong = false)
{
    public static SourceNote Tap(double time, double lane, bool strong = false) => new(time, SourceNoteKind.Tap, lane, time, strong);

    public static SourceNote Hold(double time, double end, double lane) => new(time, SourceNoteKind.Hold, lane, end);
}

/// <summary>A span of the music that scrolls at <see cref="Speed"/> times the chart's base speed, from <see cref="Time"/> on.</summary>
public readonly record struct SpeedChange(double Time, double Speed);

/// <summary>One difficulty of a source song.</summary>
public sealed class SourceChart
{
    /// <summary>The source's own name of the difficulty ("Hard", "Insane", "ExpertSingle").</summary>
    public string Name = "";

    /// <summary>The source's own rating of the difficulty, or null when it has none (the level is then worked out from density).</summary>
    public double? Rating;

    /// <summary>Columns of a column-based source (mania keys, StepMania panels, frets), or 0 for positions across 0..1.</summary>
    public int Lanes;

    /// <summary>Who made this difficulty when it differs from the song's charter (empty otherwise).</summary>
    public string Charter = "";

    public List<SourceNote> Notes = [];

    /// <summary>Scroll-speed factors in time order (1 = the base speed); empty for a constant speed.</summary>
    public List<SpeedChange> Speeds = [];

    /// <summary>The beats (seconds) the box moves on; the song's beats when null.</summary>
    public List<double>? Beats;
}

/// <summary>An audio file of the source and the level it is mixed at (1 = as it is).</summary>
public readonly record struct SourceAudio(string Path, double Gain = 1.0);

/// <summary>
/// A song as a format reader found it: descriptive texts, the music (one file or several stems), a picture, the
/// beats, and one chart per difficulty, all in seconds of the music. The converter builds this game's charts from it.
/// </summary>
public sealed class SourceSong
{
    /// <summary>The format's name as the summary shows it ("osu!", "StepMania", "Frets on Fire").</summary>
    public string Format = "";

    /// <summary>The file or folder the song was read from (messages name it).</summary>
    public string Origin = "";

    public string Title = "";
    public string Artist = "";
    public string Charter = "";
    public string Illustrator = "";

    /// <summary>The music: one file, or stems mixed at import at their levels.</summary>
    public List<SourceAudio> Audio = [];

    /// <summary>A picture file for the song, or null.</summary>
    public string? Picture;

    /// <summary>Seconds into the music where its preview starts, or null.</summary>
    public double? PreviewTime;

    /// <summary>The tempo in beats per minute: the lowest and highest the song reaches (0 when unknown).</summary>
    public double BpmMin;
    public double BpmMax;

    /// <summary>The beat times of the song (seconds), for the box motion; empty when unknown.</summary>
    public List<double> Beats = [];

    /// <summary>How the source's text was read when it was not UTF-8 ("Shift-JIS", "Windows-1252"), or null.</summary>
    public string? TextEncoding;

    public List<SourceChart> Charts = [];

    /// <summary>Things the reader noticed and left out (shown in the summary).</summary>
    public List<string> Notes = [];
}
