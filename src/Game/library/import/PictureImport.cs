using Framebeat.Engine;

namespace Library.Import;

/// <summary>
/// Stores a song's picture as Background/CP and Background/CPH (the play's picture and song selection's, which cuts
/// its own part out of it). PNG and JPEG are taken as they are when their headers give a size within
/// <see cref="ImportConfig.maxPictureSide"/>; a larger picture, or one of another kind, is left out (the song is still
/// imported, without a picture) and the reason returned for the summary.
/// </summary>
public static class PictureImport
{
    /// <summary>Copies the picture; returns null when it was stored, else why it was left out.</summary>
    public static string? Store(string? picture, string backgroundFolder, int maxSide)
    {
        if (picture is null)
        {
            return null;
        }
        string name = Path.GetFileName(picture);
        if (!File.Exists(picture))
        {
            return $"the picture {name} is missing; the song has none.";
        }
        byte[] head;
        try
        {
            using var f = File.OpenRead(picture);
            head = new byte[(int)Math.Min(f.Length, 256 * 1024)];
            f.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the picture {name} cannot be read ({e.Message}); the song has none.";
        }
        if (!Resources.TryReadImageSize(head, out int width, out int height))
        {
            return $"the picture {name} is not a PNG or JPEG picture; the song has none.";
        }
        if (width > maxSide || height > maxSide)
        {
            return $"the picture {name} is {width} × {height} pixels, more than {maxSide} in a side; the song has none.";
        }
        string ext = head[0] == 0x89 ? ".png" : ".jpg";
        Directory.CreateDirectory(backgroundFolder);
        File.Copy(picture, Path.Combine(backgroundFolder, "CP" + ext));
        File.Copy(picture, Path.Combine(backgroundFolder, "CPH" + ext));
        return null;
    }
}
