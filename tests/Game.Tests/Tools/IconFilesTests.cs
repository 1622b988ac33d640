using System.Buffers.Binary;
using Framebeat.Tools;
using Framebeat.Tools.Content;

namespace Framebeat.Game.Tests.Tools;

/// <summary>
/// The .ico and .icns containers, read back the way Windows and macOS read them, and the icons kept in the repository:
/// every size where the release and the window expect it.
/// </summary>
public class IconFilesTests
{
    [Fact]
    public void AnIcoDirectoryPointsAtEachPictureWith256WrittenAsZero()
    {
        int[] sizes = [16, 48, 256];
        var pngs = sizes.Select((s, i) => FakePng(s, s, i)).ToArray();
        var entries = ReadIco(IconFiles.Ico(pngs));
        Assert.Equal(sizes, entries.Select(e => e.Size));
        for (int i = 0; i < pngs.Length; i++)
        {
            Assert.Equal(pngs[i], entries[i].Png);
        }
    }

    [Fact]
    public void AnIcnsFileHoldsTypedChunksWhoseLengthsCountTheirHeaders()
    {
        var chunks = new[] { ("icp4", FakePng(16, 16, 1)), ("ic13", FakePng(256, 256, 2)), ("ic10", FakePng(1024, 1024, 3)) };
        var read = ReadIcns(IconFiles.Icns(chunks));
        Assert.Equal(chunks.Select(c => c.Item1), read.Select(r => r.Type));
        for (int i = 0; i < chunks.Length; i++)
        {
            Assert.Equal(chunks[i].Item2, read[i].Png);
        }
    }

    [Theory]
    [InlineData("ico", 32, 16)]
    [InlineData("ico", 512, 512)]
    [InlineData("icns-ic07", 256, 256)]
    [InlineData("icns-none", 16, 16)]
    public void PicturesThatDoNotFitTheirEntryAreRefused(string container, int width, int height)
    {
        var png = FakePng(width, height, 0);
        Assert.Throws<ToolException>(() => container switch
        {
            "ico" => IconFiles.Ico([png]),
            "icns-ic07" => IconFiles.Icns([("ic07", png)]),
            _ => IconFiles.Icns([("none", png)]),
        });
        Assert.Throws<ToolException>(() => IconFiles.Ico([[1, 2, 3]]));
    }

    [Fact]
    public void TheRepositoryIconsHaveEverySizeTheWindowAndTheReleasesUse()
    {
        var root = Framebeat.Game.Tests.Architecture.SourceFile.RepositoryRoot();
        Assert.Equal((Icon.WindowIconSize, Icon.WindowIconSize), IconFiles.PngSize(File.ReadAllBytes(Path.Combine(root, "assets", Icon.WindowIcon))));
        var icons = Path.Combine(root, "packaging", "icons");
        foreach (var size in Icon.LinuxSizes)
        {
            Assert.Equal((size, size), IconFiles.PngSize(File.ReadAllBytes(Path.Combine(icons, "hicolor", $"{size}x{size}", Icon.FileName + ".png"))));
        }
        Assert.Equal(Icon.WindowsSizes, ReadIco(File.ReadAllBytes(Path.Combine(icons, Icon.FileName + ".ico"))).Select(e => e.Size));
        var icns = ReadIcns(File.ReadAllBytes(Path.Combine(icons, Icon.FileName + ".icns")));
        Assert.Equal(IconFiles.IcnsTypes.Select(t => t.Type), icns.Select(c => c.Type));
        Assert.All(icns, c => Assert.Equal(IconFiles.IcnsTypes.Single(t => t.Type == c.Type).Size, IconFiles.PngSize(c.Png).Width));
    }

    /// <summary>A PNG signature and header chunk of the given size; the rest is filler that marks the picture.</summary>
    private static byte[] FakePng(int width, int height, int mark)
    {
        var png = new byte[33 + 7];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png.AsSpan(33).Fill((byte)mark);
        return png;
    }

    /// <summary>The entries of an .ico: the size its directory gives and the bytes it points at.</summary>
    private static List<(int Size, byte[] Png)> ReadIco(byte[] ico)
    {
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var entries = new List<(int, byte[])>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            int width = entry[0] == 0 ? 256 : entry[0];
            int height = entry[1] == 0 ? 256 : entry[1];
            Assert.Equal(width, height);
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(entry[4..]));
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var png = ico.AsSpan(offset, length).ToArray();
            Assert.Equal((width, height), IconFiles.PngSize(png));
            entries.Add((width, png));
        }
        return entries;
    }

    /// <summary>The chunks of an .icns, walked by their lengths to exactly the end the header gives.</summary>
    private static List<(string Type, byte[] Png)> ReadIcns(byte[] icns)
    {
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var chunks = new List<(string, byte[])>();
        int at = 8;
        while (at < icns.Length)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.InRange(length, 9, icns.Length - at);
            chunks.Add((type, icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        Assert.Equal(icns.Length, at);
        return chunks;
    }
}
