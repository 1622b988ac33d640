using System.Globalization;
using Data.Enumerate;

namespace Library;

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
