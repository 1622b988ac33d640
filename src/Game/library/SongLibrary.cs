using Data.ChartData;
using Framebeat.Engine;
using Newtonsoft.Json;

namespace Library;

/// <summary>
/// The songs song selection lists: the shipped catalogue's songs (in catalogue order, where they are) followed by the
/// player's library, &lt;data folder&gt;/Songs/&lt;pack&gt;/&lt;song&gt;/, read at start (by pack, then title). A library
/// song is a folder with the shipped layout (Music/, Background/, ChartFile/&lt;difficulty&gt;/) and its
/// <see cref="LibraryRecord"/>; its resources are served under "Songs/" by the same resource loading as the shipped
/// ones. Songs are searched, sorted and grouped by <see cref="SongBrowser"/>; they can be added after an import, and an
/// imported song deleted (its folder goes; the best results stored for it stay in the save archive).
/// </summary>
public sealed class SongLibrary
{
    /// <summary>The resource prefix (and folder name in the data folder) of the player's library.</summary>
    public const string MountName = "Songs";

    /// <summary>The folder where an import stages a song before it moves into the library, beside the library in the data folder.</summary>
    public const string StagingName = ".import-staging";

    private readonly List<SongEntry> songs;

    private SongLibrary(List<SongEntry> songs, string? songsFolder)
    {
        this.songs = songs;
        SongsFolder = songsFolder;
    }

    /// <summary>The library folder on disk (&lt;data folder&gt;/Songs), or null when the library is not read.</summary>
    public string? SongsFolder { get; }

    /// <summary>All songs: the shipped ones first, then the library's.</summary>
    public IReadOnlyList<SongEntry> Songs => songs;

    /// <summary>Raised after songs were added or deleted.</summary>
    public event Action changed = static () => { };

    /// <summary>&lt;data folder&gt;/Songs.</summary>
    public static string SongsFolderOf(string dataFolder) => Path.Combine(dataFolder, MountName);

    /// <summary>
    /// The shipped songs of <paramref name="chapters"/> and the library under <paramref name="songsFolder"/> (none when it is
    /// null or missing). The library's folder is mounted as the "Songs/" resources.
    /// </summary>
    public static SongLibrary Build(Chapter[]? chapters, string? songsFolder)
    {
        var list = new List<SongEntry>();
        foreach (var chapter in chapters ?? [])
        {
            if (chapter?.musicPath is null)
            {
                continue;
            }
            string name = string.IsNullOrEmpty(chapter.chapterName) ? "Single" : chapter.chapterName;
            list.AddRange(chapter.musicPath.Where(s => !string.IsNullOrEmpty(s)).Select(s => SongEntry.Shipped(name, s)));
            // Song selection lists the first chapter (the game has one).
            break;
        }
        if (songsFolder is not null)
        {
            Resources.Mount(MountName, songsFolder);
            list.AddRange(Scan(songsFolder));
        }
        return new SongLibrary(list, songsFolder);
    }

    /// <summary>The library's songs on disk, by pack and then title; folders without a readable record are skipped with a log line.</summary>
    public static List<SongEntry> Scan(string songsFolder)
    {
        var found = new List<SongEntry>();
        if (!Directory.Exists(songsFolder))
        {
            return found;
        }
        foreach (var packPath in Directory.EnumerateDirectories(songsFolder))
        {
            string pack = Path.GetFileName(packPath);
            if (pack.StartsWith('.'))
            {
                continue;
            }
            foreach (var songPath in Directory.EnumerateDirectories(packPath))
            {
                var record = ReadRecord(songPath);
                if (record is not null)
                {
                    found.Add(SongEntry.Imported(songsFolder, pack, Path.GetFileName(songPath), record));
                }
            }
        }
        found.Sort(LibraryOrder);
        return found;
    }

    /// <summary>The record of the song folder <paramref name="songPath"/>; null (logged) when it is missing or unreadable.</summary>
    public static LibraryRecord? ReadRecord(string songPath)
    {
        string file = Path.Combine(songPath, LibraryRecord.FileName);
        if (!File.Exists(file))
        {
            Debug.LogWarning($"library: {songPath} has no {LibraryRecord.FileName}; it is not listed.");
            return null;
        }
        try
        {
            return JsonConvert.DeserializeObject<LibraryRecord>(File.ReadAllText(file)) ?? new LibraryRecord();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"library: {file} cannot be read ({e.Message}); the song is not listed.");
            return null;
        }
    }

    /// <summary>Pack, then title, then entry, without regard to case.</summary>
    private static int LibraryOrder(SongEntry a, SongEntry b)
    {
        int c = string.Compare(a.Pack, b.Pack, StringComparison.OrdinalIgnoreCase);
        if (c == 0)
        {
            c = string.Compare(a.Record!.title, b.Record!.title, StringComparison.OrdinalIgnoreCase);
        }
        if (c == 0)
        {
            c = a.Record!.entry.CompareTo(b.Record!.entry);
        }
        return c != 0 ? c : string.Compare(a.Folder, b.Folder, StringComparison.Ordinal);
    }

    /// <summary>The first song whose folder is <paramref name="folder"/> (shipped songs first), or null.</summary>
    public SongEntry? FindByFolder(string folder) => songs.FirstOrDefault(s => string.Equals(s.Folder, folder, StringComparison.Ordinal));

    /// <summary>The index of <paramref name="entry"/> in <see cref="Songs"/>, or −1.</summary>
    public int IndexOf(SongEntry entry) => songs.IndexOf(entry);

    /// <summary>The imported song with this identity (title, artist, charter and entry), or null.</summary>
    public SongEntry? FindSame(string title, string artist, string charter, int entry) =>
        songs.FirstOrDefault(s => s.Record is { } r && r.SameSong(title, artist, charter, entry));

    /// <summary>Reads the song folder <paramref name="songPath"/> (just moved into the library) and lists it; replaces an entry of the same folder.</summary>
    public SongEntry? AddImported(string songPath)
    {
        if (SongsFolder is null)
        {
            return null;
        }
        var record = ReadRecord(songPath);
        if (record is null)
        {
            return null;
        }
        string pack = Path.GetFileName(Path.GetDirectoryName(songPath)!);
        var entry = SongEntry.Imported(SongsFolder, pack, Path.GetFileName(songPath), record);
        int existing = songs.FindIndex(s => s.FolderPath is not null && PathsEqual(s.FolderPath, entry.FolderPath!));
        if (existing >= 0)
        {
            songs[existing] = entry;
        }
        else
        {
            int shipped = songs.Count(s => !s.IsImported);
            int at = shipped;
            while (at < songs.Count && LibraryOrder(songs[at], entry) <= 0)
            {
                at++;
            }
            songs.Insert(at, entry);
        }
        changed();
        return entry;
    }

    /// <summary>
    /// Deletes an imported song: its folder and its place in the list (an empty pack folder goes too). Its best results
    /// stay in the save archive, so the song finds them again if it is imported once more. False for a shipped song or
    /// when the folder cannot be removed (logged).
    /// </summary>
    public bool Delete(SongEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.IsImported || entry.FolderPath is null)
        {
            return false;
        }
        try
        {
            if (Directory.Exists(entry.FolderPath))
            {
                Directory.Delete(entry.FolderPath, recursive: true);
            }
            string? pack = Path.GetDirectoryName(entry.FolderPath);
            if (pack is not null && Directory.Exists(pack) && !Directory.EnumerateFileSystemEntries(pack).Any())
            {
                Directory.Delete(pack);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"library: {entry.FolderPath} cannot be deleted: {e.Message}");
            return false;
        }
        songs.Remove(entry);
        changed();
        return true;
    }

    private static bool PathsEqual(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
}
