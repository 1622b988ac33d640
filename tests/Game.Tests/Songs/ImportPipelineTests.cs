using System.IO.Compression;
using Data.Enumerate;
using Library;
using Library.Import;

namespace Framebeat.Game.Tests.Songs;

/// <summary>What the import does with songs already in the library, with bad inputs, pictures, audio without a chart, and this game's own folders.</summary>
public class ImportPipelineTests
{
    [Fact]
    public void ASongAlreadyInTheLibraryIsReplacedInPlaceOnlyWhenTheAnswerIsYes()
    {
        using var box = new ImportSandbox();
        string input = box.Input("mania", "osu/mania.osu", "click.ogg");
        var first = Assert.Single(box.Import(input).Added);
        var record = SongLibrary.ReadRecord(first.Folder)!;
        var before = box.Snapshot();

        var questions = new List<ReplaceQuestion>();
        var kept = box.Import(q => { questions.Add(q); return Task.FromResult(false); }, null, input);
        Assert.Contains("already in the library", Assert.Single(kept.Skipped).Reason, StringComparison.Ordinal);
        Assert.Equal(("マニアテスト", "Tester", "Mapper"), (questions[0].Title, questions[0].Artist, questions[0].Charter));
        Assert.Equal(before, box.Snapshot());

        // A changed difficulty name, then yes: the same folder holds the new conversion, first added date kept.
        File.WriteAllText(Path.Combine(input, "mania.osu"), File.ReadAllText(Path.Combine(input, "mania.osu")).Replace("4K Normal", "4K Hyper", StringComparison.Ordinal));
        var replaced = box.Import(_ => Task.FromResult(true), null, input);
        Assert.Empty(replaced.Added);
        Assert.Equal(first.Folder, Assert.Single(replaced.Updated).Folder);
        var after = SongLibrary.ReadRecord(first.Folder)!;
        Assert.Equal("4K Hyper", after.sourceNames[0]);
        Assert.Equal(record.added, after.added);
        Assert.Single(SongLibrary.Scan(box.Songs));
    }

    public static TheoryData<string, string> BadInputs => new()
    {
        { "missing audio", "missing audio" },
        { "no notes", "no chart with notes" },
        { "unknown format", "unknown format" },
        { "no tempo", "no tempo" },
        { "not found", "not found" },
        { "empty folder", "no songs found" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputsAreNamedWithTheirReasonAndNothingIsWritten(string name, string reason)
    {
        using var box = new ImportSandbox();
        string folder = box.Input(name.Replace(' ', '-'), "sm/timing.sm", "click.ogg");
        string sm = Path.Combine(folder, "timing.sm");
        string text = File.ReadAllText(sm);
        string path = folder;
        switch (name)
        {
            case "missing audio":
                File.Delete(Path.Combine(folder, "click.ogg"));
                break;
            case "no notes":
                File.WriteAllText(sm, "#TITLE:Empty;#MUSIC:click.ogg;#BPMS:0=120;#NOTES:dance-single::Easy:1:0:\n0000\n0000\n0000\n0000\n;");
                break;
            case "unknown format":
                path = box.InputFile("notes.txt", "hello"u8.ToArray());
                break;
            case "no tempo":
                File.WriteAllText(sm, text.Replace("#BPMS:0.000=120.000,4.000=240.000;", "", StringComparison.Ordinal));
                break;
            case "not found":
                path = Path.Combine(folder, "nothing-here.osz");
                break;
            case "empty folder":
                path = Path.Combine(box.Inputs, "empty");
                Directory.CreateDirectory(path);
                break;
        }
        var before = box.Snapshot();
        var summary = box.Import(path);
        Assert.Empty(summary.Added);
        var skipped = Assert.Single(summary.Skipped);
        Assert.Contains(reason, skipped.Reason, StringComparison.Ordinal);
        Assert.False(summary.AllImported);
        Assert.Equal(before, box.Snapshot());
    }

    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/>, red on the left half and blue on the right.</summary>
    private static byte[] Picture(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            bool left = i % width < width / 2;
            (rgba[i * 4], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = (left ? (byte)255 : (byte)0, left ? (byte)0 : (byte)255, 255);
        }
        using var png = new MemoryStream();
        Framebeat.Engine.Rendering.PngEncoder.Write(png, rgba, width, height);
        return png.ToArray();
    }

    public static TheoryData<string, int, int, string?> Pictures => new()
    {
        // Over the limit in a side: shrunk to 4096 in its long side, its shape and colours kept.
        { "wide", 8200, 4, "shrunk to 4096 × 2" },
        { "tall", 4, 9000, "shrunk to 2 × 4096" },
        // At the limit: kept as it came.
        { "at the limit", 8192, 2, null },
        { "small", 64, 64, null },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureOverTheLimitIsStoredShrunkAndOneWithinItAsItCame(string name, int width, int height, string? note)
    {
        using var box = new ImportSandbox();
        string folder = box.Input(name.Replace(' ', '-'), "osu/mania.osu", "click.ogg");
        byte[] png = Picture(width, height);
        File.WriteAllBytes(Path.Combine(folder, "bg.png"), png);
        var song = Assert.Single(box.Import(folder).Added);
        string stored = Path.Combine(song.Folder, "Background", "CP.png");
        using (var f = File.OpenRead(stored))
        {
            Assert.True(Framebeat.Engine.Rendering.PictureHeader.TryRead(f, out var header));
            Assert.False(header.IsHuge);
            if (note is null)
            {
                Assert.Equal(png, File.ReadAllBytes(stored));
                Assert.DoesNotContain(song.Notes, n => n.Contains("bg.png", StringComparison.Ordinal));
            }
            else
            {
                Assert.Contains(song.Notes, n => n.Contains($"bg.png was {width} × {height}", StringComparison.Ordinal) && n.Contains(note, StringComparison.Ordinal));
                Assert.Equal(4096, Math.Max(header.Width, header.Height));
            }
        }
        Assert.Equal(File.ReadAllBytes(stored), File.ReadAllBytes(Path.Combine(song.Folder, "Background", "CPH.png")));
        if (note is not null)
        {
            // Red stays on the left and blue on the right.
            var pixels = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(stored), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((255, 0), (pixels.Data[0], pixels.Data[2]));
            int last = (pixels.Width * pixels.Height - 1) * 4;
            Assert.Equal((0, 255), (pixels.Data[last], pixels.Data[last + 2]));
        }
    }

    [Fact]
    public void AHugePictureThatCannotBeShrunkIsLeftOutNamedAndTheSongStillImports()
    {
        using var box = new ImportSandbox();
        string folder = box.Input("mania", "osu/mania.osu", "click.ogg");
        // A PNG header that says 9000 × 9000, and no pixels after it.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x23, 0x28, 0, 0, 0x23, 0x28, 8, 6, 0, 0, 0];
        File.WriteAllBytes(Path.Combine(folder, "bg.png"), png);
        var song = Assert.Single(box.Import(folder).Added);
        Assert.Contains(song.Notes, n => n.Contains("bg.png is 9000 × 9000", StringComparison.Ordinal) && n.Contains("8192", StringComparison.Ordinal) && n.Contains("cannot be shrunk", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(song.Folder, "Background")));
    }

    private sealed class OneTapGenerator : IChartGenerator
    {
        public List<string> Asked { get; } = [];

        public SourceSong? Generate(string audioPath, CancellationToken cancel)
        {
            Asked.Add(audioPath);
            return new SourceSong
            {
                Format = "generated",
                Title = Path.GetFileNameWithoutExtension(audioPath),
                Audio = [new SourceAudio(audioPath)],
                Charts = [new SourceChart { Name = "auto", Notes = [SourceNote.Tap(0.5, 0.5)] }],
            };
        }
    }

    [Fact]
    public async Task AudioWithoutAChartGoesToTheChartGeneratorOrIsSkippedWithNoChart()
    {
        using var box = new ImportSandbox();
        string folder = box.Input("audio", "click.mp3");
        var skipped = Assert.Single(box.Import(folder).Skipped);
        Assert.Equal("no chart.", skipped.Reason);

        var generator = new OneTapGenerator();
        var options = new ImportOptions { SongsFolder = box.Songs, StagingFolder = Path.Combine(box.Data, SongLibrary.StagingName), ChartGenerator = generator, LinesPerBox = 4 };
        var summary = await new SongImporter(options).RunAsync([Path.Combine(folder, "click.mp3")]);
        Assert.Equal(Path.Combine(folder, "click.mp3"), Assert.Single(generator.Asked));
        var song = Assert.Single(summary.Added);
        Assert.Single(ImportSandbox.Charts(song.Folder)[Hard.Intuition].Notes);
    }

    [Fact]
    public void OwnSongFoldersAndZipsOfThemImportAsTheyAre()
    {
        using var box = new ImportSandbox();
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "MusicPack", "Single", "Lumen Drift");
        var summary = box.Import(shipped);
        var song = Assert.Single(summary.Added);
        Assert.Empty(summary.Skipped);
        foreach (var hard in new[] { Hard.Intuition, Hard.Anatomy, Hard.Reason })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "ChartFile", hard.ToString(), "Chart.json")), File.ReadAllBytes(Path.Combine(song.Folder, "ChartFile", hard.ToString(), "Chart.json")));
        }

        string zip = Path.Combine(box.Inputs, "pack.zip");
        ZipFile.CreateFromDirectory(shipped, zip, CompressionLevel.Fastest, includeBaseDirectory: true);
        var again = box.Import(zip);
        Assert.Contains("already in the library", Assert.Single(again.Skipped).Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCommandLinesPrintTheSummaryAndExitZeroOnlyWhenEverythingImported()
    {
        using var box = new ImportSandbox();
        string good = box.Input("good", "osu/mania.osu", "click.ogg");
        var (code, output, _) = Tools.ToolRun.Run("chart", "import", good, box.Songs);
        Assert.Equal(0, code);
        Assert.Contains("added: マニアテスト — Tester (osu!, 1 difficulty)", output, StringComparison.Ordinal);

        string bad = box.InputFile("bad.txt", "x"u8.ToArray());
        (code, output, _) = Tools.ToolRun.Run("chart", "import", good, bad, box.Songs);
        Assert.Equal(1, code);
        Assert.Contains("skipped:", output, StringComparison.Ordinal);
        Assert.Contains("--replace", output, StringComparison.Ordinal);

        (code, output, _) = Tools.ToolRun.Run("chart", "import", good, box.Songs, "--replace");
        Assert.Equal(0, code);
        Assert.Contains("updated: マニアテスト", output, StringComparison.Ordinal);
    }
}
