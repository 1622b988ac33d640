using System.Globalization;
using System.Text;

namespace Manager;

/// <summary>
/// File operations of the save files. A write never leaves a half-written or empty file behind: the text
/// goes to a temporary file in the same folder, is flushed to the disk, and only then renamed over the old
/// file, so after a crash, a kill or a full disk the file holds either its old or its new content.
/// </summary>
[Framebeat.Engine.NoWarmUp]
public static class ArchiveFile
{
    /// <summary>Suffix of the temporary file that a write fills before it replaces the real one.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Marker in the name of a copy of a file that could not be read.</summary>
    public const string BackupMarker = ".unreadable-";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The temporary file that a write of <paramref name="path"/> uses.</summary>
    public static string TemporaryPathFor(string path) => path + TemporarySuffix;

    /// <summary>Reads a whole file as UTF-8 text; a byte-order mark is dropped.</summary>
    public static Task<string> ReadAllTextAsync(string path) => File.ReadAllTextAsync(path, Encoding.UTF8);

    /// <summary>Reads a whole file as UTF-8 text, blocking; a byte-order mark is dropped.</summary>
    public static string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>
    /// Replaces the whole content of <paramref name="path"/> with <paramref name="text"/> (UTF-8 without
    /// byte-order mark), atomically. The folder is created when missing. On failure the old file is untouched
    /// and the temporary file is removed.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>Replaces the whole content of <paramref name="path"/> with <paramref name="bytes"/>, atomically, as <see cref="WriteAllTextAtomic"/> does.</summary>
    public static void WriteAllBytesAtomic(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = TemporaryPathFor(full);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Runs <see cref="WriteAllTextAtomic"/> on the worker-thread pool. The task completes on the worker, so the
    /// main thread may block on it; an awaiting caller resumes on its own context.
    /// </summary>
    public static Task WriteAllTextAtomicAsync(string path, string text) =>
        Task.Run(() => WriteAllTextAtomic(path, text));

    /// <summary>
    /// Copies <paramref name="path"/> to a new file beside it whose name carries the UTC time
    /// (<c>archive.sav.unreadable-20260101T120000Z</c>, with "-2", "-3"… when that name is taken) and
    /// returns the copy's path. The original is left in place.
    /// </summary>
    public static string BackUp(string path, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(path);
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var first = path + BackupMarker + stamp;
        var candidate = first;
        for (var n = 2; ; n++)
        {
            try
            {
                File.Copy(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) && n < 1000)
            {
                candidate = first + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces it.
        }
    }
}
