namespace Library.Import;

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

    /// <summary>Charts already in this game's form (a chart generator's); they are stored as they are, not converted.</summary>
    public List<BuiltChart> Built = [];

    /// <summary>The picture is a file made for the import; it is removed once the song is stored.</summary>
    public bool PictureIsTemporary;

    /// <summary>Why the song comes without charts (an audio file that holds only silence): it is kept in the library without any; null when it has charts.</summary>
    public string? Explanation;

    /// <summary>Things the reader noticed and left out (shown in the summary).</summary>
    public List<string> Notes = [];
}
