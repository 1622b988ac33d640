using System.Globalization;
using Data.Enumerate;

namespace Library;

/// <summary>
/// The record an imported song keeps in its folder (Song.json): where it came from, when it was added, and what song
/// selection shows and sorts by without opening its charts.
/// </summary>
public sealed class LibraryRecord
{
    public const string FileName = "Song.json";

    public string title = "";
    public string artist = "";
    public string charter = "";

    /// <summary>The source's format ("osu!", "StepMania", "Frets on Fire", "Framebeat") and the file or folder it was read from.</summary>
    public string format = "";
    public string source = "";

    /// <summary>1 for a song's first five difficulties, 2 for the next five, and so on.</summary>
    public int entry = 1;

    /// <summary>When the song was first added, and last updated (ISO 8601, UTC).</summary>
    public string added = "";
    public string updated = "";

    public double bpmMin;
    public double bpmMax;

    /// <summary>Seconds into the music where its preview starts; −1 for none.</summary>
    public float previewTime = -1f;

    /// <summary>The level of each difficulty in <see cref="Hard"/> order; −1 where the song has none.</summary>
    public float[] levels = [];

    /// <summary>The source's own name of each difficulty, in <see cref="Hard"/> order ("" where none).</summary>
    public string[] sourceNames = [];

    /// <summary>Why the song has no charts (an audio file that holds only silence); empty when it has them.</summary>
    public string explanation = "";

    /// <summary>Whether this record is the same song as (title, artist, charter, entry), ignoring letter case and surrounding spaces.</summary>
    public bool SameSong(string otherTitle, string otherArtist, string otherCharter, int otherEntry) =>
        Same(title, otherTitle) && Same(artist, otherArtist) && Same(charter, otherCharter) && entry == otherEntry;

    private static bool Same(string? a, string? b) => string.Equals((a ?? "").Trim(), (b ?? "").Trim(), StringComparison.OrdinalIgnoreCase);

    /// <summary>When the song was added, or <see cref="DateTime.MinValue"/> when the record does not say.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public DateTime AddedTime => DateTime.TryParse(added, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
}
