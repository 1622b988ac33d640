namespace Framebeat.Engine.Rendering;

/// <summary>
/// <see cref="TexturePixels.Shrink(ReadOnlySpan{byte}, int, int, int, int, int)"/> one source row at a time, top to
/// bottom, so that a decoder can shrink a picture as it decodes it without ever holding it whole: every new pixel is
/// the mean of the source area it covers, partly covered pixels weighted by their share. Each row is first summed
/// across into the new pixels (so the work down the picture is on rows as wide as the result), then into the new row
/// it falls in; two rows of sums and the result are all it holds.
/// </summary>
public sealed class RowShrinker
{
    private readonly int height, channels, toWidth, toHeight;
    private readonly double stepY;
    private readonly float norm;
    // Where each source pixel goes across: the first new pixel it covers, its share of it, and its share of the next.
    private readonly int[] firstColumn;
    private readonly float[] firstShare, nextShare;
    private readonly float[] reduced;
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
        (Width, this.height, this.channels, this.toWidth, this.toHeight) = (width, height, channels, toWidth, toHeight);
        stepY = height / (double)toHeight;
        double stepX = width / (double)toWidth;
        norm = (float)(1 / (stepX * stepY));
        firstColumn = new int[width];
        firstShare = new float[width];
        nextShare = new float[width];
        for (var x = 0; x < width; x++)
        {
            // A new pixel is at least one source pixel wide, so a source pixel reaches into two of them at most.
            int tx = Math.Min((int)(x / stepX), toWidth - 1);
            double end = (tx + 1) * stepX;
            firstColumn[x] = tx;
            firstShare[x] = (float)(Math.Min(end, x + 1) - x);
            nextShare[x] = tx + 1 < toWidth ? (float)Math.Max(0, x + 1 - end) : 0;
        }
        reduced = new float[toWidth * channels];
        row = new float[toWidth * channels];
        Result = new byte[toWidth * toHeight * 4];
    }

    /// <summary>The shrunk picture, premultiplied RGBA; complete once every source row was added.</summary>
    public byte[] Result { get; }

    /// <summary>The width of a source row in pixels.</summary>
    public int Width { get; }

    /// <summary>Adds the next source row (<c>width × channels</c> bytes).</summary>
    public void Add(ReadOnlySpan<byte> source)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(source.Length, Width * channels);
        if (rowsAdded >= height) throw new InvalidOperationException("every row of the picture was added already");
        int y = rowsAdded++;
        bool last = rowsAdded == height;
        Reduce(source);
        while (nextRow < toHeight)
        {
            double y0 = nextRow * stepY, y1 = y0 + stepY;
            var share = (float)(Math.Min(y1, y + 1) - Math.Max(y0, y));
            if (share > 0)
            {
                for (var i = 0; i < row.Length; i++) row[i] += reduced[i] * share;
            }
            // The new row is done when no later source row reaches into it.
            if (!last && y + 1 < y1) return;
            Emit(nextRow++);
            // This source row reaches into the next new row too only when it ends past this one.
            if (!last && y + 1 <= y1) return;
        }
    }

    /// <summary>The source row summed across into the new pixels it covers, each source pixel weighted by its share.</summary>
    private void Reduce(ReadOnlySpan<byte> source)
    {
        Array.Clear(reduced);
        int c = channels;
        for (var x = 0; x < Width; x++)
        {
            int to = firstColumn[x] * c, from = x * c;
            float first = firstShare[x], next = nextShare[x];
            for (var k = 0; k < c; k++) reduced[to + k] += source[from + k] * first;
            if (next > 0)
            {
                for (var k = 0; k < c; k++) reduced[to + c + k] += source[from + k] * next;
            }
        }
    }

    private void Emit(int ty)
    {
        var target = Result.AsSpan(ty * toWidth * 4, toWidth * 4);
        for (var tx = 0; tx < toWidth; tx++)
        {
            int from = tx * channels;
            target[4 * tx] = ToByte(row[from] * norm);
            target[4 * tx + 1] = ToByte(row[from + 1] * norm);
            target[4 * tx + 2] = ToByte(row[from + 2] * norm);
            target[4 * tx + 3] = channels == 4 ? ToByte(row[from + 3] * norm) : (byte)255;
        }
        Array.Clear(row);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
