using System.Buffers.Binary;
using System.IO.Compression;

namespace Framebeat.Engine.Rendering;

/// <summary>
/// Decodes a PNG scaled down while it reads it, one row at a time: each row is unfiltered against the one before,
/// turned into premultiplied RGBA and handed to a <see cref="RowShrinker"/>, so that what it holds is two rows of
/// the file and the shrunk picture, never the whole one. Every colour type and bit depth of the format is read
/// (grey, RGB, palette, grey with alpha, RGBA; 1 to 16 bits, with a tRNS chunk's transparency); an interlaced file
/// (Adam7) is refused, as are broken ones, with an <see cref="InvalidDataException"/> saying why.
/// </summary>
public static class ScaledPngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture of <paramref name="stream"/> (read from its start) shrunk to <paramref name="toWidth"/> × <paramref name="toHeight"/>.</summary>
    public static byte[] Decode(Stream stream, int toWidth, int toHeight)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> start = stackalloc byte[8];
        if (stream.ReadAtLeast(start, 8, throwOnEndOfStream: false) < 8 || !start.SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        var chunks = new ChunkReader(stream);
        if (!chunks.Next(out var type, out var length) || type != Chunk("IHDR") || length != 13)
            throw new InvalidDataException("the PNG has no IHDR chunk first");
        Span<byte> ihdr = stackalloc byte[13];
        chunks.ReadBody(ihdr);
        uint w = BinaryPrimitives.ReadUInt32BigEndian(ihdr), h = BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
        int depth = ihdr[8], colour = ihdr[9];
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) throw new InvalidDataException($"the PNG's size {w}x{h} is not usable");
        if (ihdr[10] != 0 || ihdr[11] != 0) throw new InvalidDataException("the PNG uses an unknown compression or filter method");
        if (ihdr[12] != 0) throw new InvalidDataException("the PNG is interlaced, which is not decoded scaled down");
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthFits = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels == 0 || !depthFits) throw new InvalidDataException($"the PNG's colour type {colour} with {depth} bits is not one the format has");
        int width = (int)w, height = (int)h;

        var palette = new byte[256 * 4];
        int paletteSize = 0;
        int transparentGrey = -1;
        (int R, int G, int B) transparentColour = (-1, -1, -1);
        for (var i = 0; i < 256; i++) palette[4 * i + 3] = 255;

        // The chunks before the pixels: the palette and the transparency.
        while (true)
        {
            if (!chunks.Next(out type, out length)) throw new InvalidDataException("the PNG ends before its pixels");
            if (type == Chunk("IDAT")) break;
            if (type == Chunk("PLTE"))
            {
                if (length % 3 != 0 || length > 768) throw new InvalidDataException("the PNG's palette is broken");
                var body = new byte[length];
                chunks.ReadBody(body);
                paletteSize = length / 3;
                for (var i = 0; i < paletteSize; i++) body.AsSpan(3 * i, 3).CopyTo(palette.AsSpan(4 * i));
            }
            else if (type == Chunk("tRNS") && length <= 256)
            {
                var body = new byte[length];
                chunks.ReadBody(body);
                if (colour == 3)
                    for (var i = 0; i < length; i++) palette[4 * i + 3] = body[i];
                else if (colour == 0 && length >= 2)
                    transparentGrey = BinaryPrimitives.ReadUInt16BigEndian(body);
                else if (colour == 2 && length >= 6)
                    transparentColour = (BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(2)), BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(4)));
            }
            else if (type == Chunk("IEND"))
            {
                throw new InvalidDataException("the PNG has no pixels");
            }
            else
            {
                chunks.SkipBody();
            }
        }
        if (colour == 3 && paletteSize == 0) throw new InvalidDataException("the PNG has no palette for its palette colours");

        long rowBytes = ((long)width * channels * depth + 7) / 8;
        if (rowBytes > int.MaxValue / 2) throw new InvalidDataException("the PNG's rows are too long");
        int bpp = Math.Max(1, channels * depth / 8);
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes];
        // A picture without transparency goes on as RGB, a quarter less to shrink; 8-bit RGB rows go as they are.
        bool opaque = colour switch
        {
            0 => transparentGrey < 0,
            2 => transparentColour.R < 0,
            3 => Enumerable.Range(0, paletteSize).All(i => palette[4 * i + 3] == 255),
            _ => false,
        };
        int outChannels = opaque ? 3 : 4;
        bool asStored = opaque && colour == 2 && depth == 8;
        var converted = new byte[(long)width * outChannels];
        var shrinker = new RowShrinker(width, height, outChannels, Math.Min(toWidth, width), Math.Min(toHeight, height));
        using var pixels = new ZLibStream(new IdatStream(chunks, length), CompressionMode.Decompress);
        Span<byte> filter = stackalloc byte[1];
        for (var y = 0; y < height; y++)
        {
            if (pixels.ReadAtLeast(filter, 1, throwOnEndOfStream: false) < 1 || pixels.ReadAtLeast(current, current.Length, throwOnEndOfStream: false) < current.Length)
                throw new InvalidDataException($"the PNG's pixels end at row {y} of {height}");
            Unfilter(filter[0], current, previous, bpp, y);
            if (asStored)
            {
                shrinker.Add(current);
            }
            else
            {
                ToPixels(current, converted, outChannels, width, colour, depth, palette, transparentGrey, transparentColour);
                shrinker.Add(converted);
            }
            (previous, current) = (current, previous);
        }
        return shrinker.Result;
    }

    private static uint Chunk(string name) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));

    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp, int y)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += above[i];
                break;
            case 3:
                for (var i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"row {y} of the PNG has the unknown filter {filter}");
        }
    }

    /// <summary>
    /// One unfiltered row as RGB8 or premultiplied RGBA8 (<paramref name="channels"/> 3 or 4; 16-bit samples keep their
    /// high byte, smaller ones are scaled up).
    /// </summary>
    private static void ToPixels(ReadOnlySpan<byte> row, Span<byte> into, int channels, int width, int colour, int depth, ReadOnlySpan<byte> palette,
        int transparentGrey, (int R, int G, int B) transparentColour)
    {
        for (var x = 0; x < width; x++)
        {
            byte r, g, b, a = 255;
            switch (colour)
            {
                case 0:
                {
                    int v = Sample(row, x, depth);
                    if (v == transparentGrey) a = 0;
                    r = g = b = Scale(v, depth);
                    break;
                }
                case 3:
                {
                    int i = Sample(row, x, depth);
                    r = palette[4 * i];
                    g = palette[4 * i + 1];
                    b = palette[4 * i + 2];
                    a = palette[4 * i + 3];
                    break;
                }
                case 2:
                {
                    int vr = Sample(row, 3 * x, depth), vg = Sample(row, 3 * x + 1, depth), vb = Sample(row, 3 * x + 2, depth);
                    if ((vr, vg, vb) == transparentColour) a = 0;
                    (r, g, b) = (Scale(vr, depth), Scale(vg, depth), Scale(vb, depth));
                    break;
                }
                case 4:
                    r = g = b = Scale(Sample(row, 2 * x, depth), depth);
                    a = Scale(Sample(row, 2 * x + 1, depth), depth);
                    break;
                default:
                    (r, g, b, a) = (Scale(Sample(row, 4 * x, depth), depth), Scale(Sample(row, 4 * x + 1, depth), depth),
                        Scale(Sample(row, 4 * x + 2, depth), depth), Scale(Sample(row, 4 * x + 3, depth), depth));
                    break;
            }
            if (a != 255)
            {
                r = (byte)(r * a / 255);
                g = (byte)(g * a / 255);
                b = (byte)(b * a / 255);
            }
            int at = channels * x;
            into[at] = r;
            into[at + 1] = g;
            into[at + 2] = b;
            if (channels == 4) into[at + 3] = a;
        }
    }

    /// <summary>The <paramref name="index"/>th sample of a row of <paramref name="depth"/>-bit samples, as stored.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth) => depth switch
    {
        8 => row[index],
        16 => (row[2 * index] << 8) | row[2 * index + 1],
        _ => (row[index * depth / 8] >> (8 - depth - index * depth % 8)) & ((1 << depth) - 1),
    };

    private static byte Scale(int value, int depth) => depth switch
    {
        8 => (byte)value,
        16 => (byte)(value >> 8),
        _ => (byte)(value * 255 / ((1 << depth) - 1)),
    };

    /// <summary>Walks a PNG's chunks: their type and length, then their body read or skipped, then the CRC skipped.</summary>
    private sealed class ChunkReader(Stream stream)
    {
        private long remaining;

        public bool Next(out uint type, out int length)
        {
            SkipBody();
            Span<byte> head = stackalloc byte[8];
            type = 0;
            length = 0;
            if (stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) return false;
            uint size = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (size > int.MaxValue) throw new InvalidDataException("a PNG chunk is longer than the format allows");
            length = (int)size;
            type = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
            remaining = size + 4; // the body and its CRC
            return true;
        }

        public int Read(Span<byte> into)
        {
            int want = (int)Math.Min(into.Length, remaining - 4);
            if (want <= 0) return 0;
            int got = stream.Read(into[..want]);
            if (got <= 0) throw new InvalidDataException("the PNG ends inside a chunk");
            remaining -= got;
            return got;
        }

        public void ReadBody(Span<byte> into)
        {
            while (into.Length > 0)
            {
                int got = Read(into);
                if (got == 0) throw new InvalidDataException("a PNG chunk is shorter than it says");
                into = into[got..];
            }
        }

        public void SkipBody()
        {
            if (remaining <= 0) return;
            if (stream.CanSeek)
            {
                stream.Seek(remaining, SeekOrigin.Current);
            }
            else
            {
                Span<byte> scratch = stackalloc byte[4096];
                while (remaining > 0)
                {
                    int got = stream.Read(scratch[..(int)Math.Min(remaining, scratch.Length)]);
                    if (got <= 0) break;
                    remaining -= got;
                }
            }
            remaining = 0;
        }
    }

    /// <summary>The bodies of the IDAT chunks, one after another, as one stream of compressed pixels.</summary>
    private sealed class IdatStream(ChunkReader chunks, int firstLength) : Stream
    {
        private bool ended = firstLength < 0;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (!ended)
            {
                int got = chunks.Read(buffer);
                if (got > 0) return got;
                if (!chunks.Next(out var type, out _) || type != Chunk("IDAT")) ended = true;
            }
            return 0;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
