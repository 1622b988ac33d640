namespace Framebeat.Engine;

/// <summary>
/// What stands in the way of using a path of the data folder as a folder or as a file, in words a player can act on:
/// a symbolic link that loops or leads nowhere, a file where a folder belongs, a folder where a file belongs.
/// </summary>
public static class PathFault
{
    /// <summary>Why <paramref name="path"/> cannot serve as a folder (or, with <paramref name="folder"/> false, as a file); null when nothing is in the way.</summary>
    public static string? Of(string path, bool folder)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = Path.TrimEndingDirectorySeparator(path);
        try
        {
            var info = new FileInfo(trimmed);
            if (info.LinkTarget is not null)
            {
                try
                {
                    if (info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
                    {
                        return $"{path} is a symbolic link to {info.LinkTarget}, which does not exist";
                    }
                }
                catch (IOException)
                {
                    return $"{path} is a symbolic link that leads back to itself (a loop of links)";
                }
            }
            if (folder && File.Exists(trimmed))
            {
                return $"{path} is a file, not a folder";
            }
            if (!folder && Directory.Exists(trimmed))
            {
                return $"{path} is a folder, not a file";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path} cannot be looked at ({e.Message})";
        }
        return null;
    }
}
