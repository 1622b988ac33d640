using System.Buffers.Binary;
using System.IO.Compression;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Writes pictures of any size without holding them: a PNG of a colour ramp, row by row through the compressor, and a
/// baseline JPEG of a ramp whose blocks are flat (each block a DC value and an end of block, under tables of its own),
/// both readable by any decoder. A 16000 × 16000 one of each takes a few seconds and a few megabytes of disk.
/// </summary>
internal static class HugePicture
{
    public static void WritePng(string path, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits a sample
        ihdr[9] = 2; // RGB
        Chunk(file, "IHDR", ihdr);
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[1 + (3 * width)];
                var previous = new byte[row.Length];
                var filtered = new byte[row.Length];
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        row[1 + (3 * x)] = (byte)(x * 255L / width);
                        row[2 + (3 * x)] = (byte)(y * 255L / height);
                        row[3 + (3 * x)] = (byte)(255 - (x * 255L / width));
                    }
                    // Filter "up": each row as its difference from the one above, nearly all zeros.
                    filtered[0] = 2;
                    for (var i = 1; i < row.Length; i++) filtered[i] = (byte)(row[i] - previous[i]);
                    z.Write(filtered);
                    (previous, row) = (row, previous);
                }
            }
            Chunk(file, "IDAT", data.ToArray());
        }
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream file, string type, byte[] body) =>
        Framebeat.Engine.Rendering.PngEncoder.WriteChunk(file, System.Text.Encoding.ASCII.GetBytes(type), body);

    public static void WriteJpeg(string path, int width, int height)
    {
        using var file = new BufferedStream(File.Create(path), 1 << 16);
        void Bytes(params byte[] b) => file.Write(b);
        Bytes(0xFF, 0xD8);
        Bytes([0xFF, 0xDB, 0, 67, 0, .. Enumerable.Repeat((byte)1, 64)]);                   // every step 1
        Bytes(0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0);                                              // 4:4:4
        Bytes([0xFF, 0xC4, 0, 31, 0x00, 0, 0, 0, 12, .. new byte[12], .. Enumerable.Range(0, 12).Select(i => (byte)i)]); // DC: sizes 0-11, 4 bits each
        Bytes([0xFF, 0xC4, 0, 20, 0x10, 1, .. new byte[15], 0x00]);                          // AC: end of block alone, 1 bit
        Bytes(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x00, 3, 0x00, 0, 63, 0);
        var bits = new BitWriter(file);
        int blocksX = (width + 7) / 8, blocksY = (height + 7) / 8;
        Span<int> previous = stackalloc int[3];
        for (var by = 0; by < blocksY; by++)
        {
            for (var bx = 0; bx < blocksX; bx++)
            {
                int yValue = (int)(bx * 255L / blocksX), cb = 128 + (int)((by * 200L / blocksY) - 100), cr = 128 + (int)((bx * 200L / blocksX) - 100);
                Span<int> means = [yValue, cb, cr];
                for (var c = 0; c < 3; c++)
                {
                    int dc = (means[c] - 128) * 8, diff = dc - previous[c];
                    previous[c] = dc;
                    int size = diff == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(diff));
                    bits.Write(size, 4);
                    if (size > 0) bits.Write(diff > 0 ? diff : diff + (1 << size) - 1, size);
                    bits.Write(0, 1); // end of block
                }
            }
        }
        bits.Flush();
        Bytes(0xFF, 0xD9);
    }

    private sealed class BitWriter(Stream file)
    {
        private int buffer;
        private int count;

        public void Write(int value, int length)
        {
            for (var i = length - 1; i >= 0; i--)
            {
                buffer = (buffer << 1) | ((value >> i) & 1);
                if (++count == 8) Emit();
            }
        }

        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }

        private void Emit()
        {
            file.WriteByte((byte)buffer);
            if (buffer == 0xFF) file.WriteByte(0); // a stuffed zero after 0xFF
            buffer = count = 0;
        }
    }
}
