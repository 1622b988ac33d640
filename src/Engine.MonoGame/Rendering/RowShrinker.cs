namespace Framebeat.Engine.MonoGame.Rendering;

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
