using System.Buffers.Binary;
using System.IO.Compression;

namespace Framebeat.Engine.Rendering;

/// <summary>
/// Writes an opaque picture as a PNG: 8-bit RGB, every row with the "Sub" filter, compressed with the fastest
/// zlib level. Touches no graphics device, so it runs on any thread.
/// </summary>
[NoWarmUp]
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Writes <paramref name="width"/> × <paramref name="height"/> pixels from <paramref name="rgba"/> (four bytes a
    /// pixel, top row first; the alpha byte is dropped, the picture is opaque) to <paramref name="output"/>.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < (long)width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} pixels need {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 3;
                var row = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    var source = rgba.Slice(y * width * 4, width * 4);
                    row[0] = 1; // Sub: each byte less the same channel of the pixel to its left
                    byte pr = 0, pg = 0, pb = 0;
                    for (int x = 0, o = 1; x < width; x++, o += 3)
                    {
                        byte r = source[x * 4], g = source[(x * 4) + 1], b = source[(x * 4) + 2];
                        row[o] = (byte)(r - pr);
                        row[o + 1] = (byte)(g - pg);
                        row[o + 2] = (byte)(b - pb);
                        (pr, pg, pb) = (r, g, b);
                    }
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        WriteChunk(output, "IEND"u8, []);
    }

    /// <summary>One chunk: its length, type, body and CRC.</summary>
    internal static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        output.Write(type);
        output.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
