using System.Buffers.Binary;

namespace Framebeat.Tools.Content;

/// <summary>
/// The icon containers of the desktop systems, made of PNG pictures: the Windows <c>.ico</c> (a directory of
/// entries, each a PNG, as Windows reads them since Vista) and the macOS <c>.icns</c> (typed chunks, each a PNG).
/// </summary>
internal static class IconFiles
{
    /// <summary>The .icns chunk types and the pixel size each holds (the "@2x" types hold twice their point size).</summary>
    public static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height of a PNG, from its header chunk.</summary>
    /// <exception cref="ToolException">The bytes are not a PNG.</exception>
    public static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new ToolException("not a PNG picture");
        }

        return (BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4)));
    }

    /// <summary>An .ico of square PNG pictures up to 256 pixels, in the order given.</summary>
    public static byte[] Ico(IReadOnlyList<byte[]> pngs)
    {
        ArgumentNullException.ThrowIfNull(pngs);
        const int HeaderSize = 6, EntrySize = 16;
        var output = new MemoryStream();
        using var w = new BinaryWriter(output);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Count);
        var offset = HeaderSize + (EntrySize * pngs.Count);
        foreach (var png in pngs)
        {
            var (width, height) = PngSize(png);
            if (width != height || width is < 1 or > 256)
            {
                throw new ToolException($"an .ico entry must be square and at most 256 pixels, not {width}x{height}");
            }

            // 0 stands for 256 in the one-byte sizes.
            w.Write((byte)(width == 256 ? 0 : width));
            w.Write((byte)(height == 256 ? 0 : height));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var png in pngs)
        {
            w.Write(png);
        }

        w.Flush();
        return output.ToArray();
    }

    /// <summary>An .icns of PNG pictures, one for each chunk type named (its size must match the type's).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> chunks)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        var output = new MemoryStream();
        var length = 8 + chunks.Sum(c => 8 + c.Png.Length);
        Span<byte> word = stackalloc byte[4];
        output.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, length);
        output.Write(word);
        foreach (var (type, png) in chunks)
        {
            var expected = IcnsTypes.FirstOrDefault(t => t.Type == type).Size;
            var (width, height) = PngSize(png);
            if (expected == 0 || width != expected || height != expected)
            {
                throw new ToolException($"an .icns chunk '{type}' cannot hold a {width}x{height} picture");
            }

            output.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            output.Write(word);
            output.Write(png);
        }

        return output.ToArray();
    }
}
