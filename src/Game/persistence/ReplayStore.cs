using Data.ArchiveData;
using Framebeat.Engine;
using UtilityCode;

namespace Manager;

/// <summary>
/// The replays of the plays in the histories, one file each in the folder "Replays" beside the archive, named by the
/// play's identity: the replay's bytes as Base64 text, passed through the archive's codec (plain on a developer device,
/// as the archive is), written atomically like the archive. A file that cannot be read is reported and left in place.
/// </summary>
[NoWarmUp]
public static class ReplayStore
{
    /// <summary>The folder beside the archive that holds the replays.</summary>
    public const string FolderName = "Replays";

    /// <summary>The ending of a kept replay's file.</summary>
    public const string FileEnding = ".replay";

    /// <summary>The folder of the replays for the data folder <paramref name="dataFolder"/> (the archive's folder, with its separator).</summary>
    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The file of play <paramref name="playId"/>'s replay, as a history entry names it (relative to the data folder).</summary>
    public static string FileOf(string playId)
    {
        ArgumentNullException.ThrowIfNull(playId);
        foreach (char c in playId)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                throw new ArgumentException($"a play's identity is made of letters and digits, not \"{playId}\"", nameof(playId));
            }
        }
        if (playId.Length == 0)
        {
            throw new ArgumentException("a play without an identity has no replay file", nameof(playId));
        }
        return FolderName + "/" + playId + FileEnding;
    }

    /// <summary>The text a replay is kept as: its bytes in Base64, encoded with <paramref name="codec"/> (null: plain).</summary>
    public static string Encode(Replay replay, Sorvane? codec)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string text = Convert.ToBase64String(replay.ToBytes());
        return codec is null ? text : codec.Encode(text);
    }

    /// <summary>The replay a kept text holds; a text that is not one raises a <see cref="FormatException"/>.</summary>
    public static Replay Decode(string text, Sorvane? codec)
    {
        ArgumentNullException.ThrowIfNull(text);
        string plain;
        try
        {
            plain = codec is null ? text : codec.Decode(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"the kept replay cannot be decoded ({e.Message})", e);
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(plain.Trim());
        }
        catch (FormatException e)
        {
            throw new FormatException("the kept replay is not Base64 text", e);
        }
        return Replay.FromBytes(bytes);
    }

    /// <summary>Writes <paramref name="replay"/> as <paramref name="file"/> (relative to <paramref name="dataFolder"/>) on a worker thread, atomically.</summary>
    public static Task WriteAsync(string dataFolder, string file, Replay replay, Sorvane? codec) =>
        Task.Run(() => ArchiveFile.WriteAllTextAtomic(Path.Combine(dataFolder, file), Encode(replay, codec)));

    /// <summary>Reads the replay kept as <paramref name="file"/> (relative to <paramref name="dataFolder"/>) on a worker thread.</summary>
    public static Task<Replay> ReadAsync(string dataFolder, string file, Sorvane? codec) =>
        Task.Run(() => Decode(ArchiveFile.ReadAllText(Path.Combine(dataFolder, file)), codec));

    /// <summary>Removes the replay kept as <paramref name="file"/>, if it is there (a play the history no longer keeps).</summary>
    public static void Delete(string dataFolder, string file)
    {
        try
        {
            File.Delete(Path.Combine(dataFolder, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The replay {file} could not be removed: {e.Message}");
        }
    }
}
