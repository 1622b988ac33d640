using Data.ArchiveData;

namespace Library;

/// <summary>
/// Imports a replay file (<see cref="Replay.Extension"/>) handed to the import like a song: the file is read, and the
/// chart it was played on is looked up among the songs (<see cref="ReplayMatch"/>). A file that is not a replay, is
/// damaged or of a later version, and a replay whose chart is missing or has changed, are refused with the reason.
/// </summary>
public static class ReplayImport
{
    /// <summary>The most bytes a replay file may have (a play of an hour is far below it).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Whether <paramref name="path"/> names a replay file rather than a song.</summary>
    public static bool IsReplay(string path) =>
        path.EndsWith(Replay.Extension, StringComparison.OrdinalIgnoreCase) && File.Exists(path);

    /// <summary>
    /// The replay in <paramref name="path"/> and the song of its chart among <paramref name="songs"/> (resources read
    /// through <paramref name="load"/>); or null and the reason it is refused.
    /// </summary>
    public static (Replay Replay, ReplayMatch.Found Found)? Read(string path, IReadOnlyList<SongEntry> songs, Func<string, byte[]?> load, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                refusal = $"the file is {length / (1024 * 1024)} MB, too large for a replay.";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"the file cannot be read ({e.Message}).";
            return null;
        }
        Replay replay;
        try
        {
            replay = Replay.FromBytes(bytes);
        }
        catch (FormatException e)
        {
            refusal = e.Message + ".";
            return null;
        }
        if (ReplayMatch.Find(replay, songs, load, out refusal) is not { } found)
        {
            return null;
        }
        return (replay, found);
    }
}
