namespace Library.Import.Formats;

/// <summary>Finds the files a chart names, as players' archives spell them: exactly, else without regard to case.</summary>
public static class FileLookup
{
    /// <summary>The file <paramref name="relative"/> under <paramref name="folder"/> (slashes either way, any letter case), or null.</summary>
    public static string? Find(string folder, string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative))
        {
            return null;
        }
        var parts = relative.Trim().Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p == ".."))
        {
            return null;
        }
        string current = folder;
        for (int i = 0; i < parts.Length; i++)
        {
            bool last = i == parts.Length - 1;
            string exact = Path.Combine(current, parts[i]);
            if (last ? File.Exists(exact) : Directory.Exists(exact))
            {
                current = exact;
                continue;
            }
            if (!Directory.Exists(current))
            {
                return null;
            }
            var entries = last ? Directory.EnumerateFiles(current) : Directory.EnumerateDirectories(current);
            string? match = entries.FirstOrDefault(e => string.Equals(Path.GetFileName(e), parts[i], StringComparison.OrdinalIgnoreCase));
            if (match is null)
            {
                return null;
            }
            current = match;
        }
        return current;
    }
}
