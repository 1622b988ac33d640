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

    [Fact]
    public void APictureLargerThanTheLimitIsLeftOutAndTheSongStillImports()
    {
        using var box = new ImportSandbox();
        string folder = box.Input("mania", "osu/mania.osu", "click.ogg");
        // A PNG header that says 9000 × 9000.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x23, 0x28, 0, 0, 0x23, 0x28, 8, 6, 0, 0, 0];
        File.WriteAllBytes(Path.Combine(folder, "bg.png"), png);
        var song = Assert.Single(box.Import(folder).Added);
        Assert.Contains(song.Notes, n => n.Contains("9000 × 9000", StringComparison.Ordinal) && n.Contains("8192", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(song.Folder, "Background")));

        // Within the limit it is kept for the play and for song selection.
        png[18] = 0;
        png[19] = 64;
        png[22] = 0;
        png[23] = 64;
        File.WriteAllBytes(Path.Combine(folder, "bg.png"), png);
        var again = Assert.Single(box.Import(_ => Task.FromResult(true), null, folder).Updated);
        Assert.True(File.Exists(Path.Combine(again.Folder, "Background", "CP.png")));
        Assert.True(File.Exists(Path.Combine(again.Folder, "Background", "CPH.png")));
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
