namespace Framebeat.Engine.MonoGame.Rendering;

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

/// <summary>
/// <see cref="TexturePixels.Shrink(ReadOnlySpan{byte}, int, int, int, int, int)"/> one source row at a time, top to
/// bottom, so that a decoder can shrink a picture as it decodes it without ever holding it whole: every new pixel is
/// the mean of the source area it covers, partly covered pixels weighted by their share. One row of sums and the
/// result are all it holds.
/// </summary>
public sealed class RowShrinker
{
    private readonly int width, height, channels, toWidth, toHeight;
    private readonly double stepX, stepY;
    private readonly float norm;
    private readonly float[] row;
    private int rowsAdded;
    private int nextRow;

    /// <param name="channels">Bytes a source pixel: 4 (premultiplied RGBA) or 3 (opaque RGB); the result is RGBA either way.</param>
    public RowShrinker(int width, int height, int channels, int toWidth, int toHeight)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "3 or 4 bytes a pixel");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toHeight);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(toWidth, width);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(toHeight, height);
        (this.width, this.height, this.channels, this.toWidth, this.toHeight) = (width, height, channels, toWidth, toHeight);
        stepY = height / (double)toHeight;
        stepX = width / (double)toWidth;
        norm = (float)(1 / (stepX * stepY));
        row = new float[width * channels];
        Result = new byte[toWidth * toHeight * 4];
    }

    /// <summary>The shrunk picture, premultiplied RGBA; complete once every source row was added.</summary>
    public byte[] Result { get; }

    public int Width => toWidth;

    public int Height => toHeight;

    /// <summary>Adds the next source row (<c>width × channels</c> bytes).</summary>
    public void Add(ReadOnlySpan<byte> source)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(source.Length, row.Length);
        if (rowsAdded >= height) throw new InvalidOperationException("every row of the picture was added already");
        int y = rowsAdded++;
        bool last = rowsAdded == height;
        while (nextRow < toHeight)
        {
            double y0 = nextRow * stepY, y1 = y0 + stepY;
            var share = (float)(Math.Min(y1, y + 1) - Math.Max(y0, y));
            if (share > 0)
            {
                for (var i = 0; i < row.Length; i++) row[i] += source[i] * share;
            }
            // The new row is done when no later source row reaches into it.
            if (!last && y + 1 < y1) return;
            Emit(nextRow++);
            // This source row reaches into the next new row too only when it ends past this one.
            if (!last && y + 1 <= y1) return;
        }
    }

    private void Emit(int ty)
    {
        var target = Result.AsSpan(ty * toWidth * 4, toWidth * 4);
        for (var tx = 0; tx < toWidth; tx++)
        {
            double x0 = tx * stepX, x1 = x0 + stepX;
            float r = 0, g = 0, b = 0, a = 0;
            for (var x = (int)x0; x < width && x < x1; x++)
            {
                var share = (float)(Math.Min(x1, x + 1) - Math.Max(x0, x));
                if (share <= 0) continue;
                r += row[channels * x] * share;
                g += row[channels * x + 1] * share;
                b += row[channels * x + 2] * share;
                if (channels == 4) a += row[4 * x + 3] * share;
            }
            target[4 * tx] = ToByte(r * norm);
            target[4 * tx + 1] = ToByte(g * norm);
            target[4 * tx + 2] = ToByte(b * norm);
            target[4 * tx + 3] = channels == 4 ? ToByte(a * norm) : (byte)255;
        }
        Array.Clear(row);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
