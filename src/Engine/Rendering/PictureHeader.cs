using System.Buffers.Binary;

namespace Framebeat.Engine.Rendering;

/// <summary>
/// What a PNG or JPEG file says about itself before any pixel is decoded: its kind, its size and how its pixels are
/// laid out. A picture larger than <see cref="MaxSide"/> in a side or <see cref="MaxPixels"/> in all
/// (<see cref="IsHuge"/>) is never decoded whole: the window decodes it scaled down, or refuses it.
/// </summary>
/// <param name="Progressive">A JPEG whose pixels come in several passes (the others come in one).</param>
/// <param name="Interlaced">A PNG stored in the seven passes of Adam7.</param>
/// <param name="Components">Colour components of a JPEG (1 grey, 3 colour, 4 CMYK); 0 for a PNG.</param>
public readonly record struct PictureHeader(PictureFormat Format, int Width, int Height, bool Progressive = false, bool Interlaced = false, int Components = 0)
{
    /// <summary>The longest side a picture is decoded whole at.</summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels a picture is decoded whole with (64 megapixels).</summary>
    public const long MaxPixels = 64_000_000;

    /// <summary>The bytes of a JPEG's headers looked through for its size before giving up (its segments before the pixels).</summary>
    public const int MaxJpegHeaderBytes = 4 << 20;

    public long Pixels => (long)Width * Height;

    /// <summary>Larger than <see cref="MaxSide"/> in a side or than <see cref="MaxPixels"/> in all.</summary>
    public bool IsHuge => Width > MaxSide || Height > MaxSide || Pixels > MaxPixels;

    public override string ToString() => $"{(Format == PictureFormat.Png ? "PNG" : "JPEG")} {Width}x{Height}";

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the header of a whole file (or its first bytes); false when it is neither a PNG nor a JPEG with a size.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out PictureHeader header)
    {
        header = default;
        if (data.StartsWith(PngSignature))
        {
            return TryReadPng(data, out header);
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
        {
            return false;
        }
        int i = 2;
        while (true)
        {
            var step = JpegSegment(data[Math.Min(i, data.Length)..], out header);
            if (step <= 0)
            {
                return step == 0;
            }
            i += step;
        }
    }

    /// <summary>
    /// Reads the header from the start of <paramref name="stream"/> without reading the pixels: 33 bytes of a PNG, the
    /// segments of a JPEG before its frame header (skipped by seeking where the stream can). The stream is left
    /// wherever the reading ended.
    /// </summary>
    public static bool TryRead(Stream stream, out PictureHeader header)
    {
        ArgumentNullException.ThrowIfNull(stream);
        header = default;
        Span<byte> start = stackalloc byte[33];
        int got = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        start = start[..got];
        if (start.StartsWith(PngSignature))
        {
            return TryReadPng(start, out header);
        }
        if (got < 4 || start[0] != 0xFF || start[1] != 0xD8)
        {
            return false;
        }
        // The JPEG's segments: keep a window of what was read and slide it on.
        var buffer = new byte[64 * 1024 + 16];
        start[2..].CopyTo(buffer);
        int filled = got - 2, at = 0;
        long looked = 0;
        while (looked < MaxJpegHeaderBytes)
        {
            var step = JpegSegment(buffer.AsSpan(at, filled - at), out header);
            if (step == 0) return true;
            if (step > 0)
            {
                at += step;
                looked += step;
                if (at > filled)
                {
                    // The segment goes on past what was read: skip the rest of it.
                    if (!Skip(stream, at - filled)) return false;
                    at = filled = 0;
                }
                continue;
            }
            if (step == -1) return false;
            // More bytes are needed for the next marker.
            filled -= at;
            Buffer.BlockCopy(buffer, at, buffer, 0, filled);
            at = 0;
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read <= 0) return false;
            filled += read;
        }
        return false;
    }

    private static bool Skip(Stream stream, long count)
    {
        if (stream.CanSeek)
        {
            stream.Seek(count, SeekOrigin.Current);
            return stream.Position <= stream.Length;
        }
        Span<byte> scratch = stackalloc byte[4096];
        while (count > 0)
        {
            int read = stream.Read(scratch[..(int)Math.Min(count, scratch.Length)]);
            if (read <= 0) return false;
            count -= read;
        }
        return true;
    }

    private static bool TryReadPng(ReadOnlySpan<byte> data, out PictureHeader header)
    {
        header = default;
        // The first chunk must be IHDR, 13 bytes: width, height, bit depth, colour type, compression, filter, interlace.
        if (data.Length < 8 + 8 + 13 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
        {
            return false;
        }
        header = new PictureHeader(PictureFormat.Png, (int)width, (int)height, Interlaced: data[28] == 1);
        return true;
    }

    /// <summary>
    /// One step through a JPEG's segments (the data starting at a marker): the bytes to move on, 0 with
    /// <paramref name="header"/> set at a frame header, −1 when the file has no usable size, −2 when more bytes are needed.
    /// </summary>
    private static int JpegSegment(ReadOnlySpan<byte> data, out PictureHeader header)
    {
        header = default;
        if (data.Length < 2) return -2;
        if (data[0] != 0xFF) return -1;
        byte marker = data[1];
        if (marker == 0xFF) return 1; // a fill byte before the marker
        if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) return 2; // markers without a length
        if (marker is 0xD8 or 0xD9 or 0xDA or 0x00) return -1; // a second start, the end or the pixels before any frame header
        if (data.Length < 4) return -2;
        int length = (data[2] << 8) | data[3];
        if (length < 2) return -1;
        bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
        if (!frame) return 2 + length;
        if (data.Length < 10) return -2;
        int height = (data[5] << 8) | data[6];
        int width = (data[7] << 8) | data[8];
        // A height of 0 is given later in the file (DNL), which the decoders do not read.
        if (width == 0 || height == 0) return -1;
        header = new PictureHeader(PictureFormat.Jpeg, width, height, Progressive: marker is 0xC2 or 0xC6 or 0xCA or 0xCE, Components: data[9]);
        return 0;
    }
}
