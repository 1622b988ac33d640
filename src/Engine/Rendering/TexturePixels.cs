namespace Framebeat.Engine.Rendering;

/// <summary>RGBA8 pixel work done once when a texture is uploaded.</summary>
public static class TexturePixels
{
    /// <summary>Multiplies each pixel's colour by its alpha, in place (what the renderer blends with).</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)(rgba[i] * a / 255);
            rgba[i + 1] = (byte)(rgba[i + 1] * a / 255);
            rgba[i + 2] = (byte)(rgba[i + 2] * a / 255);
        }
    }

    /// <summary>
    /// The size a picture of <paramref name="width"/> × <paramref name="height"/> needs in a screen of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/>: unchanged when it is no larger than
    /// the screen in either direction, else scaled (keeping its shape) until it matches the screen in one
    /// direction and covers it in the other, the most any drawing that fits or fills the screen can show.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (width <= 0 || height <= 0 || screenWidth <= 0 || screenHeight <= 0) return (width, height);
        var scale = Math.Max(screenWidth / (double)width, screenHeight / (double)height);
        if (scale >= 1) return (width, height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>
    /// Premultiplied RGBA8 pixels shrunk to <paramref name="toWidth"/> × <paramref name="toHeight"/> by area
    /// averaging: every new pixel is the mean of the source area it covers, partly covered pixels weighted
    /// by their share. One row of sums is the only extra memory.
    /// </summary>
    public static byte[] Shrink(ReadOnlySpan<byte> rgba, int width, int height, int toWidth, int toHeight) =>
        Shrink(rgba, 4, width, height, toWidth, toHeight);

    /// <summary>
    /// As <see cref="Shrink(ReadOnlySpan{byte}, int, int, int, int)"/> from pixels of <paramref name="channels"/>
    /// bytes: 4 (premultiplied RGBA) or 3 (opaque RGB, a decoded photograph a quarter smaller than as RGBA); the
    /// result is RGBA either way.
    /// </summary>
    public static byte[] Shrink(ReadOnlySpan<byte> pixels, int channels, int width, int height, int toWidth, int toHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels.Length, width * height * channels);
        var shrinker = new RowShrinker(width, height, channels, toWidth, toHeight);
        for (var y = 0; y < height; y++)
            shrinker.Add(pixels.Slice(y * width * channels, width * channels));
        return shrinker.Result;
    }

    /// <summary>Opaque RGB pixels as RGBA (alpha 255).</summary>
    public static byte[] ToRgba(ReadOnlySpan<byte> rgb)
    {
        var result = new byte[rgb.Length / 3 * 4];
        for (int i = 0, j = 0; i + 2 < rgb.Length; i += 3, j += 4)
        {
            result[j] = rgb[i];
            result[j + 1] = rgb[i + 1];
            result[j + 2] = rgb[i + 2];
            result[j + 3] = 255;
        }
        return result;
    }
}
