using System.Buffers.Binary;
using System.Text;
using Library.AutoChart;

namespace Framebeat.Game.Tests.AutoChart;

/// <summary>Title and artist from the tags of small files built by hand, and from the file name where they say nothing.</summary>
public sealed class SongTagsTests
{
    [Theory]
    [InlineData("Vorbis comments, keys in any case, over two pages", "a.ogg", "Crème Brûlée", "Ørsted")]
    [InlineData("ID3v2.3, UTF-16 title and Latin-1 artist", "a.mp3", "夜羽", "Café")]
    [InlineData("ID3v2.4, UTF-8", "a.mp3", "Nim-Ra", "Σ")]
    [InlineData("ID3v1 at the end", "a.mp3", "Old Song", "Old Band")]
    [InlineData("WAV INFO list", "a.wav", "Wave Title", "Wave Artist")]
    [InlineData("no tags: Artist - Title from the name", "The Band - The Song.mp3", "The Song", "The Band")]
    [InlineData("no tags: the name is the title", "just_a_name.wav", "just a name", "")]
    [InlineData("broken Ogg pages: the name stands in", "Broken - Ogg.ogg", "Ogg", "Broken")]
    [InlineData("control characters go, long texts are cut", "a.mp3", "Tab\tand\u0007bell", "")]
    public void ReadsTitleAndArtist(string what, string name, string title, string artist)
    {
        byte[] bytes = what switch
        {
            var w when w.StartsWith("Vorbis", StringComparison.Ordinal) => Ogg(("COMMENT", new string('x', 1200)), ("TITLE", title), ("artist", artist)),
            var w when w.StartsWith("ID3v2.3", StringComparison.Ordinal) => Id3(3, Frame(3, "TIT2", 1, [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(title)]), Frame(3, "TPE1", 0, Encoding.Latin1.GetBytes(artist))),
            var w when w.StartsWith("ID3v2.4", StringComparison.Ordinal) => Id3(4, Frame(4, "TIT2", 3, Encoding.UTF8.GetBytes(title)), Frame(4, "TPE1", 3, Encoding.UTF8.GetBytes(artist))),
            var w when w.StartsWith("ID3v1", StringComparison.Ordinal) => [.. new byte[500], .. Id3v1(title, artist)],
            var w when w.StartsWith("WAV", StringComparison.Ordinal) => Riff(("INAM", title), ("IART", artist)),
            var w when w.StartsWith("broken", StringComparison.Ordinal) => [.. "OggS"u8, .. new byte[40]],
            var w when w.StartsWith("control", StringComparison.Ordinal) => Id3(4, Frame(4, "TIT2", 3, Encoding.UTF8.GetBytes(title + "\u0001" + new string(' ', 3)))),
            _ => new byte[300],
        };
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, name);
        File.WriteAllBytes(path, bytes);

        var tags = SongTags.Read(path);

        string expected = what.StartsWith("control", StringComparison.Ordinal) ? "Tabandbell" : title;
        Assert.Equal((expected, artist), (tags.Title, tags.Artist));
    }

    [Fact]
    public void ATitleLongerThanTheLimitIsCut()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "long.mp3");
        File.WriteAllBytes(path, Id3(4, Frame(4, "TIT2", 3, Encoding.UTF8.GetBytes(new string('a', SongTags.MaxLength - 1) + "😀tail"))));

        var tags = SongTags.Read(path);

        Assert.Equal(new string('a', SongTags.MaxLength - 1), tags.Title);
    }

    /// <summary>An Ogg stream's first two packets: a stand-in identification header, then the comments (spread over pages of at most four segments).</summary>
    private static byte[] Ogg(params (string Key, string Value)[] comments)
    {
        var packet = new List<byte> { 3 };
        packet.AddRange("vorbis"u8.ToArray());
        byte[] vendor = "test"u8.ToArray();
        packet.AddRange(Le32(vendor.Length));
        packet.AddRange(vendor);
        packet.AddRange(Le32(comments.Length));
        foreach (var (key, value) in comments)
        {
            byte[] entry = Encoding.UTF8.GetBytes(key + "=" + value);
            packet.AddRange(Le32(entry.Length));
            packet.AddRange(entry);
        }

        packet.Add(1);
        var output = new List<byte>();
        output.AddRange(Page([30], [1, .. "vorbis"u8.ToArray(), .. new byte[23]]));

        // Lacing: 255-byte segments, then the remainder; at most four segments a page, so the packet runs over pages.
        var segments = new List<int>();
        int left = packet.Count;
        while (left >= 255)
        {
            segments.Add(255);
            left -= 255;
        }

        segments.Add(left);
        int at = 0;
        for (int s = 0; s < segments.Count; s += 4)
        {
            var lacing = segments.Skip(s).Take(4).ToArray();
            int length = lacing.Sum();
            output.AddRange(Page(lacing, packet.Skip(at).Take(length).ToArray()));
            at += length;
        }

        return [.. output];
    }

    private static byte[] Page(int[] lacing, byte[] body) =>
        [.. "OggS"u8, 0, 0, .. new byte[8], .. new byte[4], .. new byte[4], .. new byte[4], (byte)lacing.Length, .. lacing.Select(l => (byte)l), .. body];

    private static byte[] Id3(int version, params byte[][] frames)
    {
        int size = frames.Sum(f => f.Length) + 10;
        return [.. "ID3"u8, (byte)version, 0, 0, .. Syncsafe(size), .. frames.SelectMany(f => f), .. new byte[10], .. new byte[200]];
    }

    private static byte[] Frame(int version, string id, byte encoding, byte[] text)
    {
        int length = text.Length + 1;
        byte[] size = version == 4 ? Syncsafe(length) : [(byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length];
        return [.. Encoding.ASCII.GetBytes(id), .. size, 0, 0, encoding, .. text];
    }

    private static byte[] Syncsafe(int v) => [(byte)((v >> 21) & 0x7F), (byte)((v >> 14) & 0x7F), (byte)((v >> 7) & 0x7F), (byte)(v & 0x7F)];

    private static byte[] Id3v1(string title, string artist)
    {
        var tag = new byte[128];
        "TAG"u8.CopyTo(tag);
        Encoding.Latin1.GetBytes(title).CopyTo(tag, 3);
        Encoding.Latin1.GetBytes(artist).CopyTo(tag, 33);
        return tag;
    }

    private static byte[] Riff(params (string Key, string Value)[] info)
    {
        var list = new List<byte>(Encoding.ASCII.GetBytes("INFO"));
        foreach (var (key, value) in info)
        {
            byte[] text = [.. Encoding.UTF8.GetBytes(value), 0];
            list.AddRange(Encoding.ASCII.GetBytes(key));
            list.AddRange(Le32(text.Length));
            list.AddRange(text);
            if (text.Length % 2 == 1)
            {
                list.Add(0);
            }
        }

        byte[] fmt = [.. "fmt "u8, .. Le32(16), 1, 0, 1, 0, .. Le32(8000), .. Le32(16000), 2, 0, 16, 0];
        byte[] data = [.. "data"u8, .. Le32(4), 0, 0, 0, 0];
        byte[] listChunk = [.. "LIST"u8, .. Le32(list.Count), .. list];
        byte[] body = [.. "WAVE"u8, .. fmt, .. listChunk, .. data];
        return [.. "RIFF"u8, .. Le32(body.Length), .. body];
    }

    private static byte[] Le32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }
}
