using Framebeat.Engine.Rendering;

namespace Library.Import;

/// <summary>
/// Stores a song's picture as Background/CP and Background/CPH (the play's picture and song selection's, which cuts
/// its own part out of it). PNG and JPEG are taken as they are when their headers (<see cref="PictureHeader"/>) give a
/// size the window shows whole. A picture that is huge by its rules (more than <see cref="PictureHeader.MaxSide"/> in a
/// side or <see cref="PictureHeader.MaxPixels"/> in all) is shrunk as it is read (never decoded whole) to at most
/// <see cref="ShrunkSide"/> in a side and stored as a PNG, with a note for the summary; one that cannot be shrunk (an
/// interlaced PNG, a broken file), or one of another kind, is left out (the song is still imported, without a picture)
/// and the reason returned for the summary.
/// </summary>
public static class PictureImport
{
    /// <summary>The longest side of a huge picture once shrunk.</summary>
    public const int ShrunkSide = 4096;

    /// <summary>Copies the picture; returns null when it was stored as it came, else a note: how it was shrunk, or why it was left out.</summary>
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
            return Shrink(picture, header, backgroundFolder);
        }
        string ext = header.Format == PictureFormat.Png ? ".png" : ".jpg";
        Directory.CreateDirectory(backgroundFolder);
        File.Copy(picture, Path.Combine(backgroundFolder, "CP" + ext));
        File.Copy(picture, Path.Combine(backgroundFolder, "CPH" + ext));
        return null;
    }

    /// <summary>Stores a huge picture shrunk to at most <see cref="ShrunkSide"/> in a side (a JPEG to an eighth of its size or less).</summary>
    private static string Shrink(string picture, PictureHeader header, string backgroundFolder)
    {
        string name = Path.GetFileName(picture);
        double scale = Math.Min(1.0, ShrunkSide / (double)Math.Max(header.Width, header.Height));
        int toWidth = Math.Max(1, (int)Math.Round(header.Width * scale)), toHeight = Math.Max(1, (int)Math.Round(header.Height * scale));
        byte[] rgba;
        int width, height;
        try
        {
            using var f = new FileStream(picture, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            if (header.Format == PictureFormat.Png)
            {
                rgba = ScaledPngDecoder.Decode(f, toWidth, toHeight);
                (width, height) = (Math.Min(toWidth, header.Width), Math.Min(toHeight, header.Height));
            }
            else
            {
                rgba = ScaledJpegDecoder.Decode(f, toWidth, toHeight, out int eighthWidth, out int eighthHeight);
                (width, height) = (Math.Min(toWidth, eighthWidth), Math.Min(toHeight, eighthHeight));
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return $"the picture {name} is {header.Width} × {header.Height} pixels, more than {PictureHeader.MaxSide} in a side or {PictureHeader.MaxPixels / 1_000_000} megapixels, and cannot be shrunk ({e.Message}); the song has none.";
        }
        Directory.CreateDirectory(backgroundFolder);
        using (var png = File.Create(Path.Combine(backgroundFolder, "CP.png")))
        {
            PngEncoder.Write(png, rgba, width, height);
        }
        File.Copy(Path.Combine(backgroundFolder, "CP.png"), Path.Combine(backgroundFolder, "CPH.png"));
        return $"the picture {name} was {header.Width} × {header.Height} pixels, more than {PictureHeader.MaxSide} in a side or {PictureHeader.MaxPixels / 1_000_000} megapixels, and is stored shrunk to {width} × {height}.";
    }
}
