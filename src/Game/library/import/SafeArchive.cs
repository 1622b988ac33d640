using System.IO.Compression;
using System.Text;

namespace Library.Import;

/// <summary>
/// Unpacks a zip archive (.zip, .osz) into a staging folder, and nowhere else. An entry whose name is absolute, holds a
/// ".." part, or is a symbolic link refuses the whole archive; so do more than <see cref="ImportConfig.maxEntries"/>
/// entries, more than <see cref="ImportConfig.maxUnpackedBytes"/> unpacked in all (counted as the bytes come out, not
/// as the archive claims), and an entry that unpacks to more than <see cref="ImportConfig.maxEntryRatio"/> times its
/// packed size (entries under 64 KiB unpacked are too small to matter and are not held to the ratio). A damaged or
/// truncated archive is refused with the reason. On refusal what was unpacked is removed by the caller with the staging folder.
/// </summary>
public static class SafeArchive
{
    /// <summary>Entries smaller than this unpacked are not held to the ratio rule.</summary>
    public const long RatioFloor = 64 * 1024;

    private const int UnixLinkType = 0xA000;

    static SafeArchive() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>Unpacks <paramref name="archive"/> into <paramref name="destination"/> (made if needed).</summary>
    /// <exception cref="ImportException">The archive is unsafe, too large, damaged or unreadable.</exception>
    public static void Extract(string archive, string destination, ImportConfig config, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(config);
        string name = Path.GetFileName(archive);
        string root = Path.GetFullPath(destination);
        Directory.CreateDirectory(root);
        try
        {
            using var file = new FileStream(archive, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Names without the UTF-8 flag are read as Shift-JIS, the code page of most old beatmap archives that are not ASCII.
            using var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false, entryNameEncoding: Encoding.GetEncoding(932));
            if (zip.Entries.Count > config.maxEntries)
            {
                throw new ImportException($"{name}: the archive holds {zip.Entries.Count} entries, more than the {config.maxEntries} allowed.");
            }
            long total = 0;
            var buffer = new byte[81920];
            foreach (var entry in zip.Entries)
            {
                cancel.ThrowIfCancellationRequested();
                string target = TargetPath(root, entry, name);
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                long written = 0;
                using (var input = entry.Open())
                using (var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write))
                {
                    int n;
                    while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        written += n;
                        total += n;
                        if (total > config.maxUnpackedBytes)
                        {
                            throw new ImportException($"{name}: the archive unpacks to more than {config.maxUnpackedBytes / (1024 * 1024)} MiB; refused.");
                        }
                        if (written > RatioFloor && written > config.maxEntryRatio * Math.Max(1, entry.CompressedLength))
                        {
                            throw new ImportException($"{name}: the entry {entry.FullName} unpacks to more than {config.maxEntryRatio:0} times its packed size; refused.");
                        }
                        output.Write(buffer, 0, n);
                    }
                }
            }
        }
        catch (InvalidDataException e)
        {
            throw new ImportException($"{name}: the archive is damaged or not a zip archive ({e.Message}).", e);
        }
        catch (EndOfStreamException e)
        {
            throw new ImportException($"{name}: the archive ends too early (truncated).", e);
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            throw new ImportException($"{name}: the archive cannot be unpacked ({e.Message}).", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ImportException($"{name}: the archive cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>True when the first bytes are a zip archive's.</summary>
    public static bool IsZip(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            return f.Read(head) == 4 && head[0] == (byte)'P' && head[1] == (byte)'K' && head[2] is 3 or 5 or 7 && head[3] is 4 or 6 or 8;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Where an entry goes under <paramref name="root"/>; refuses names that are absolute, climb out, or are links.</summary>
    private static string TargetPath(string root, ZipArchiveEntry entry, string archive)
    {
        string raw = entry.FullName;
        if ((entry.ExternalAttributes >> 16 & 0xF000) == UnixLinkType)
        {
            throw new ImportException($"{archive}: the entry {raw} is a symbolic link; archives with links are refused.");
        }
        string normal = raw.Replace('\\', '/');
        if (normal.StartsWith('/') || (normal.Length >= 2 && normal[1] == ':') || normal.Contains('\0', StringComparison.Ordinal))
        {
            throw new ImportException($"{archive}: the entry {raw} has an absolute path; refused.");
        }
        var parts = normal.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(p => p == ".."))
        {
            throw new ImportException($"{archive}: the entry {raw} climbs out of the archive (\"..\"); refused.");
        }
        var safe = parts.Where(p => p != ".").Select(SafeName).ToArray();
        if (safe.Length == 0)
        {
            return root;
        }
        string target = Path.GetFullPath(Path.Combine([root, .. safe]));
        if (!target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ImportException($"{archive}: the entry {raw} would be written outside the archive's folder; refused.");
        }
        return target;
    }

    /// <summary>A file or folder name with the characters no file system takes (and control characters) replaced by "_".</summary>
    public static string SafeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] < ' ' || chars[i] is '<' or '>' or ':' or '"' or '/' or '\\' or '|' or '?' or '*')
            {
                chars[i] = '_';
            }
        }
        string s = new string(chars).Trim().TrimEnd('.');
        return s.Length == 0 || s is "." or ".." ? "_" : s;
    }
}
