using System.Text;

namespace Library.Import;

/// <summary>
/// The paths a player typed or pasted for an import: one a line, or several on a line each in double or single quotes
/// (as a file manager copies them); a "file://" address stands for its file and a leading "~" for the home folder.
/// Text outside quotes is one path with its inner spaces. Empty entries and repeats are left out.
/// </summary>
public static class ImportPaths
{
    public static IReadOnlyList<string> Parse(string text, string? home = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var paths = new List<string>();
        foreach (var line in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n', '\r'))
        {
            var bare = new StringBuilder();
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                int close = c is '"' or '\'' && bare.ToString().Trim().Length == 0 ? line.IndexOf(c, i + 1) : -1;
                if (close < 0)
                {
                    bare.Append(c);
                    continue;
                }
                Add(paths, line[(i + 1)..close], home);
                bare.Clear();
                i = close;
            }
            Add(paths, bare.ToString(), home);
        }
        return paths;
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot be imported (<paramref name="notFound"/>, or <paramref name="unreadable"/> with
    /// the system's reason for "{0}"), or null when it can be read.
    /// </summary>
    public static string? Problem(string path, string notFound = "not found", string unreadable = "cannot be read ({0})")
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (Directory.Exists(path))
            {
                using var entries = Directory.EnumerateFileSystemEntries(path).GetEnumerator();
                entries.MoveNext();
                return null;
            }
            if (File.Exists(path))
            {
                using var f = File.OpenRead(path);
                return null;
            }
            return notFound;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, unreadable, e.Message);
        }
    }

    private static void Add(List<string> paths, string entry, string home)
    {
        string path = entry.Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            path = uri.LocalPath;
        }
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            path = home + path[1..];
        }
        if (path.Length > 0 && !paths.Contains(path, StringComparer.Ordinal))
        {
            paths.Add(path);
        }
    }
}
