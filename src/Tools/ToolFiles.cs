using System.Text;

namespace Framebeat.Tools;

/// <summary>Whole-file reads and writes of the commands, with their failures as <see cref="ToolException"/>.</summary>
internal static class ToolFiles
{
    /// <summary>The text of <paramref name="path"/>; <paramref name="what"/> names it in the message of a failure.</summary>
    public static string Read(string path, string what)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{path}: cannot read the {what} ({e.Message})", e);
        }
    }

    /// <summary>The bytes of <paramref name="path"/>; <paramref name="what"/> names it in the message of a failure.</summary>
    public static byte[] ReadBytes(string path, string what)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{path}: cannot read the {what} ({e.Message})", e);
        }
    }

    /// <summary>
    /// Writes a whole file as UTF-8 without byte-order mark, through a temporary file beside it, so a
    /// failed write leaves the old file as it was.
    /// </summary>
    public static void WriteAtomically(string path, string text)
    {
        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temporary, text, new UTF8Encoding(false));
            File.Move(temporary, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }

            throw new ToolException($"{path}: cannot write ({e.Message})", e);
        }
    }
}
