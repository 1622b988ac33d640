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

    /// <summary>Whether this record is the same song as (title, artist, charter, entry), ignoring letter case and surrounding spaces.</summary>
    public bool SameSong(string otherTitle, string otherArtist, string otherCharter, int otherEntry) =>
        Same(title, otherTitle) && Same(artist, otherArtist) && Same(charter, otherCharter) && entry == otherEntry;

    private static bool Same(string? a, string? b) => string.Equals((a ?? "").Trim(), (b ?? "").Trim(), StringComparison.OrdinalIgnoreCase);

    /// <summary>When the song was added, or <see cref="DateTime.MinValue"/> when the record does not say.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public DateTime AddedTime => DateTime.TryParse(added, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
}

/// <summary>
/// One song of song selection: a shipped song under the packaged resources or an imported one in the player's library.
/// Both are loaded through the same resource paths; only their roots differ ("MusicPack/&lt;chapter&gt;/&lt;song&gt;" and
/// "MusicPack/Single/&lt;song&gt;" for a shipped song, "Songs/&lt;pack&gt;/&lt;song&gt;" for an imported one).
/// </summary>
public sealed class SongEntry
{
    private SongEntry(string folder, string pack, string mediaRoot, string chartRoot, string? folderPath, LibraryRecord? record)
    {
        Folder = folder;
        Pack = pack;
        MediaRoot = mediaRoot;
        ChartRoot = chartRoot;
        FolderPath = folderPath;
        Record = record;
    }

    /// <summary>A song of the shipped catalogue (chapter <paramref name="chapter"/>, folder <paramref name="folder"/>).</summary>
    public static SongEntry Shipped(string chapter, string folder) =>
        new(folder, chapter, "MusicPack/" + chapter + "/" + folder, "MusicPack/Single/" + folder, null, null);

    /// <summary>An imported song at &lt;songs folder&gt;/<paramref name="pack"/>/<paramref name="folder"/>.</summary>
    public static SongEntry Imported(string songsFolder, string pack, string folder, LibraryRecord record) =>
        new(folder, pack, SongLibrary.MountName + "/" + pack + "/" + folder, SongLibrary.MountName + "/" + pack + "/" + folder, Path.Combine(songsFolder, pack, folder), record);

    /// <summary>The song's folder name.</summary>
    public string Folder { get; }

    /// <summary>The chapter of a shipped song, the pack of an imported one.</summary>
    public string Pack { get; }

    /// <summary>Resource root of the music and the pictures.</summary>
    public string MediaRoot { get; }

    /// <summary>Resource root of the charts and their metadata (its ChartFile/&lt;difficulty&gt;/ folders).</summary>
    public string ChartRoot { get; }

    /// <summary>The folder on disk of an imported song; null for a shipped one.</summary>
    public string? FolderPath { get; }

    /// <summary>The record of an imported song; null for a shipped one.</summary>
    public LibraryRecord? Record { get; }

    public bool IsImported => Record is not null;

    public string MusicPath => MediaRoot + "/Music/Music";

    public string PicturePath => MediaRoot + "/Background/CP";

    public string SelectionPicturePath => MediaRoot + "/Background/CPH";

    public string ChartPath(Hard hard) => ChartRoot + "/ChartFile/" + hard.ToString() + "/Chart";

    public string MetaDataPath(Hard hard) => ChartRoot + "/ChartFile/" + hard.ToString() + "/MetaData";

    public override string ToString() => MediaRoot;
}
