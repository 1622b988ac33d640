using Framebeat.Engine.Rendering;

namespace Library.Import;

/// <summary>
/// Stores a song's picture as Background/CP and Background/CPH (the play's picture and song selection's, which cuts
/// its own part out of it). PNG and JPEG are taken as they are when their headers (<see cref="PictureHeader"/>) give a
/// size the window shows whole; a picture that is huge by its rules (more than <see cref="PictureHeader.MaxSide"/> in a
/// side or <see cref="PictureHeader.MaxPixels"/> in all), or one of another kind, is left out (the song is still
/// imported, without a picture) and the reason returned for the summary.
/// </summary>
public static class PictureImport
{
    /// <summary>Copies the picture; returns null when it was stored, else why it was left out.</summary>
    public static string? Store(string? picture, string backgroundFolder)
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
        PictureHeader header;
        try
        {
            using var f = File.OpenRead(picture);
            if (!PictureHeader.TryRead(f, out header))
            {
                return $"the picture {name} is not a PNG or JPEG picture; the song has none.";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the picture {name} cannot be read ({e.Message}); the song has none.";
        }
        if (header.IsHuge)
        {
            return $"the picture {name} is {header.Width} × {header.Height} pixels, more than {PictureHeader.MaxSide} in a side or {PictureHeader.MaxPixels / 1_000_000} megapixels; the song has none.";
        }
        string ext = header.Format == PictureFormat.Png ? ".png" : ".jpg";
        Directory.CreateDirectory(backgroundFolder);
        File.Copy(picture, Path.Combine(backgroundFolder, "CP" + ext));
        File.Copy(picture, Path.Combine(backgroundFolder, "CPH" + ext));
        return null;
    }
}
