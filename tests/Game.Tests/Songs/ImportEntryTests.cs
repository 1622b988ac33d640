using Data.Enumerate;
using Framebeat.Game.Tests.AutoChart;
using Library;
using Library.Import;

namespace Framebeat.Game.Tests.Songs;

/// <summary>The paths a player types or pastes for an import, and new charts asked for at the settings' difficulty mix.</summary>
public sealed class ImportEntryTests
{
    public static TheoryData<string, string[]> Typed => new()
    {
        { "/songs/a.osz", ["/songs/a.osz"] },
        // Spaces inside a path that is not quoted stay; the line's own ends are trimmed.
        { "  /songs/My Song.osz \t", ["/songs/My Song.osz"] },
        { "/songs/a.osz\n/songs/b folder\r\n\n/songs/c.sm\r", ["/songs/a.osz", "/songs/b folder", "/songs/c.sm"] },
        { "\"/songs/a b.osz\" '/songs/c.sm'  \"/songs/d\"", ["/songs/a b.osz", "/songs/c.sm", "/songs/d"] },
        // A quote inside a path is part of it; an unclosed one too.
        { "/songs/it's here.ogg", ["/songs/it's here.ogg"] },
        { "\"/songs/open", ["\"/songs/open"] },
        { "file:///songs/My%20Song.osz\nfile:///songs/b.ogg", ["/songs/My Song.osz", "/songs/b.ogg"] },
        { "~/Music/x.ogg\n~", ["/home/player/Music/x.ogg", "/home/player"] },
        { "/songs/a.osz\n\"/songs/a.osz\"", ["/songs/a.osz"] },
        { " \n\t\n\"\"", [] },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void TypedTextIsSplitIntoPaths(string text, string[] paths) =>
        Assert.Equal(paths, ImportPaths.Parse(text, "/home/player"));

    [Fact]
    public void APathThatIsMissingOrCannotBeReadIsNamedAndAReadableOneIsNot()
    {
        using var box = new ImportSandbox();
        string file = box.InputFile("song.osz", [1, 2, 3]);
        string folder = box.Input("folder", "osu/mania.osu");
        string nowhere = Path.Combine(box.Inputs, "nowhere.osz");
        string notAPath = "bad\0name";

        Assert.Null(ImportPaths.Problem(file));
        Assert.Null(ImportPaths.Problem(folder));
        Assert.Equal("not found", ImportPaths.Problem(nowhere));
        Assert.StartsWith("not found", ImportPaths.Problem(notAPath) ?? "", StringComparison.Ordinal);

        var texts = new ImportTexts { importEmpty = "nothing typed", importFault = "{0}: {1}", importNotFound = "not found", importUnreadable = "unreadable: {0}" };
        Assert.Equal("nothing typed", Scenes.SelectMusic.ImportPage.Check([], texts));
        Assert.Null(Scenes.SelectMusic.ImportPage.Check([file, folder], texts));
        Assert.Equal($"{nowhere}: not found", Scenes.SelectMusic.ImportPage.Check([file, nowhere], texts));
    }

    [Fact]
    public void NewChartsUseTheMixAndASongWithChartsFromElsewhereIsSkippedWithItsReason()
    {
        using var box = new ImportSandbox();
        string wav = box.InputFile("song.wav", AudioImportTests.Wav(SyntheticSong.Make(128, bars: 8).Audio));
        // The import itself makes its charts at the mix it is given.
        var thin = Import(box, 0.5f, wav);
        var song = Assert.Single(thin.Added);
        var thinCounts = Counts(song.Folder);
        // The same mix again gives the same charts (the analysis is deterministic); a fuller one gives more notes.
        Assert.Single(SongImporter.Rechart(song.Folder, 0.5f).Updated);
        Assert.Equal(thinCounts, Counts(song.Folder));
        var full = SongImporter.Rechart(song.Folder, 1.5f);
        Assert.Equal(song.Folder, Assert.Single(full.Updated).Folder);
        Assert.Equal([song.Folder], full.Folders);
        Assert.Contains("1.5", Assert.Single(full.Updated[0].Notes), StringComparison.Ordinal);
        var fullCounts = Counts(song.Folder);
        Assert.All(thinCounts.Keys, h => Assert.True(fullCounts[h] > thinCounts[h], $"{h}: {thinCounts[h]} at 0.5, {fullCounts[h]} at 1.5"));

        var osu = Assert.Single(box.Import(box.Input("mania", "osu/mania.osu", "click.ogg")).Added);
        var before = box.Snapshot();
        var refused = SongImporter.Rechart(osu.Folder, 1.5f);
        Assert.Empty(refused.Updated);
        Assert.Empty(refused.Folders);
        Assert.Contains("not from the audio", Assert.Single(refused.Skipped).Reason, StringComparison.Ordinal);
        Assert.Equal(before, box.Snapshot());
    }

    private static ImportSummary Import(ImportSandbox box, float mix, params string[] paths)
    {
        var options = ImportOptions.ForDataFolder(box.Data, null, mix);
        return new SongImporter(options).RunAsync(paths).GetAwaiter().GetResult();
    }

    private static Dictionary<Hard, int> Counts(string folder) =>
        ImportSandbox.Charts(folder).ToDictionary(c => c.Key, c => c.Value.Notes.Count);
}
