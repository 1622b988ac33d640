using System.IO.Compression;
using System.Text;
using Library.Import;

namespace Framebeat.Game.Tests.Songs;

/// <summary>
/// Crafted archives that must be refused whole: each is named in the summary with its reason, nothing is written
/// outside the staging folder, and the library and the rest of the data folder are byte for byte as before.
/// </summary>
public class ArchiveSafetyTests
{
    private static readonly byte[] Osu = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, ImportSandbox.Fixtures, "osu/standard.osu"));
    private static readonly byte[] Ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, ImportSandbox.Fixtures, "click.ogg"));

    private static byte[] Zip(Action<ZipArchive> fill)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            fill(zip);
        }
        return memory.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, int? unixMode = null)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        if (unixMode is { } mode)
        {
            entry.ExternalAttributes = mode << 16;
        }
        using var s = entry.Open();
        s.Write(bytes);
    }

    private static void Song(ZipArchive zip)
    {
        Add(zip, "standard.osu", Osu);
        Add(zip, "click.ogg", Ogg);
    }

    private static byte[] Random(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "path traversal", "climbs out" },
        { "absolute path", "absolute path" },
        { "symbolic link", "symbolic link" },
        { "ratio bomb", "times its packed size" },
        { "too large unpacked", "unpacks to more than" },
        { "too many entries", "entries, more than" },
        { "truncated", "damaged" },
        { "not a zip", "damaged or not a zip" },
        { "beatmap not text", "not an osu! beatmap" },
        { "audio in the wrong format", "the audio cannot be read" },
    };

    private static byte[] Archive(string name) => name switch
    {
        "path traversal" => Zip(z => { Song(z); Add(z, "../../escaped.txt", "x"u8.ToArray()); }),
        "absolute path" => Zip(z => { Song(z); Add(z, "/tmp/framebeat-absolute.txt", "x"u8.ToArray()); }),
        "symbolic link" => Zip(z => { Song(z); Add(z, "link", "/etc/passwd"u8.ToArray(), unixMode: 0xA1FF); }),
        "ratio bomb" => Zip(z => { Song(z); Add(z, "zeros.bin", new byte[20 * 1024 * 1024]); }),
        "too large unpacked" => Zip(z => { Song(z); Add(z, "noise.bin", Random(3 * 1024 * 1024)); }),
        "too many entries" => Zip(z => { Song(z); for (int i = 0; i < 30; i++) { Add(z, $"e{i}.txt", "x"u8.ToArray()); } }),
        "truncated" => Zip(z => { Add(z, "standard.osu", Osu); Add(z, "noise.bin", Random(64 * 1024)); })[..40_000],
        "not a zip" => "osu file format v14\n"u8.ToArray(),
        "beatmap not text" => Zip(z => { Add(z, "standard.osu", Random(2000)); Add(z, "click.ogg", Ogg); }),
        "audio in the wrong format" => Zip(z => { Add(z, "standard.osu", Osu); Add(z, "click.ogg", Encoding.UTF8.GetBytes("RIFF but not really a sound")); }),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CraftedArchivesAreRefusedAndLeaveTheDataFolderAsItWas(string name, string reason)
    {
        using var box = new ImportSandbox();
        // A data folder with a song in its library already, and other files of the player's.
        Assert.Single(box.Import(box.Input("first", "osu/mania.osu", "click.ogg")).Added);
        File.WriteAllText(Path.Combine(box.Data, "Player.log"), "log");
        var before = box.Snapshot();
        var config = new ImportConfig { maxUnpackedBytes = 2 * 1024 * 1024, maxEntries = 20 };

        string archive = box.InputFile(Path.Combine("deep", "inside", name.Replace(' ', '-') + ".osz"), Archive(name));
        var summary = box.Import(null, config, archive);

        Assert.Empty(summary.Added);
        var skipped = Assert.Single(summary.Skipped);
        Assert.Contains(Path.GetFileName(archive), skipped.Source + skipped.Reason, StringComparison.Ordinal);
        Assert.Contains(reason, skipped.Reason, StringComparison.Ordinal);
        Assert.Equal(before, box.Snapshot());
        Assert.False(File.Exists(Path.Combine(box.Inputs, "deep", "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(box.Data, "escaped.txt")));
        Assert.False(File.Exists("/tmp/framebeat-absolute.txt"));
    }

    [Fact]
    public void AnArchiveWithinTheLimitsImports()
    {
        using var box = new ImportSandbox();
        var summary = box.Import(box.InputFile("song.osz", Zip(Song)));
        Assert.Empty(summary.Skipped);
        Assert.Equal("Standard Test", Assert.Single(summary.Added).Title);
    }
}
