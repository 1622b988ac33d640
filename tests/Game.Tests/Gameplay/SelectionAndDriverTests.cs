using Controller;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Persistent;
using Scenes.Gameplay;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>The selection record, resource paths, the driver's helpers, the camera fit and the border.</summary>
[Collection(GameplayCollection.Name)]
public sealed class SelectionAndDriverTests
{
    [Fact]
    public void WritingTheMusicIndexRaisesTheEventEveryTime()
    {
        using var host = new HeadlessHost();
        var selection = new GameObject("selection").AddComponent<MusicPackData>();
        int raised = 0;
        selection.onMusicIndexChanged += () => raised++;
        selection.CurrentMusicIndex = 0;
        selection.CurrentMusicIndex = 0;
        Assert.Equal(2, raised);
    }

    /// <summary>The play's line of underruns counts those of the play only, not those made before its scene opened.</summary>
    [Fact]
    public void A_play_logs_the_audio_underruns_made_while_it_ran()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string message) => lines.Add(message);
        var previous = Framebeat.Engine.Audio.AudioSettings.Mixer;
        var mixer = Framebeat.Engine.Audio.AudioSettings.Mixer = new Framebeat.Engine.Audio.AudioMixer();
        mixer.ReportUnderrun();
        Debug.LogMessageReceived += Listen;
        try
        {
            using (var play = new PlayRun())
            {
                play.Host.Step(5);
                mixer.ReportUnderrun();
                mixer.ReportUnderrun();
                play.Host.Step();
                Assert.DoesNotContain(lines, l => l.Contains("audio underruns during the play", StringComparison.Ordinal));
            }
        }
        finally
        {
            Debug.LogMessageReceived -= Listen;
            Framebeat.Engine.Audio.AudioSettings.Mixer = previous;
        }
        Assert.Contains(lines, l => l.StartsWith("play: ", StringComparison.Ordinal) && l.EndsWith(" left: 2 audio underruns during the play", StringComparison.Ordinal));
    }

    [Fact]
    public void MetadataDefaultsAndResourcePaths()
    {
        var meta = MetaDataReader.Read("{}");
        Assert.Equal(("", "", Hard.Intuition, 0f, 0), (meta.musicName, meta.chartLevel, meta.hard, meta.musicLength, meta.trueNoteCount));
        Assert.Equal("MusicPack/Single/Abc/ChartFile/Reason/Chart", MusicPackData.ChartPath("Abc", Hard.Reason));
        Assert.Equal("MusicPack/Single/Abc/ChartFile/Reason/MetaData", MusicPackData.MetaDataPath("Abc", Hard.Reason));
        Assert.Equal("MusicPack/Main/Abc/Music/Music", MusicPackData.MusicPath("Main", "Abc"));
        Assert.Equal("MusicPack/Main/Abc/Background/CP", MusicPackData.PicturePath("Main", "Abc"));
    }

    [Fact]
    public void OpeningAPlayResetsTheScoreRecordAndTakesItsTotalsFromTheMetadata()
    {
        var chart = OneLine([N(NoteType.Tap, 5), N(NoteType.Hold, 6, hold: 1)], [N(NoteType.Drag, 5)]);
        var meta = Meta(chart);
        meta.musicName = "Song";
        meta.chartLevel = "Lv.3";
        using var play = new PlayRun(chart, meta);
        var score = play.Score;
        Assert.Equal((1, 1, 1, 0, 0, 0), (score.tapCount, score.holdCount, score.dragCount, score.flickCount, score.fullFlickCount, score.pointCount));
        Assert.Equal(-1f, score.delta);
        Assert.Equal(0, score.Perfect + score.Miss + score.maxCombo);
        Assert.Equal("Song", Manager.UIManager.Instance.musicName!.text);
        Assert.Equal("Lv.3", Manager.UIManager.Instance.level!.text);
        Assert.True(Manager.UIManager.Instance.Entrance);
    }

    /// <summary>A box of four judge lines (the template's count) and a fifth that no judge line takes.</summary>
    private static ChartData FiveLines(Note[] first, Note[] fifth)
    {
        var chart = OneLine(first);
        var lines = new Line[5];
        lines[0] = chart.boxes[0].lines[0];
        for (int l = 1; l < 5; l++)
        {
            lines[l] = new Line { onlineNotes = l == 4 ? fifth : [], offlineNotes = [], far = Linear(1) };
        }
        chart.boxes[0].lines = lines;
        return chart;
    }

    public static TheoryData<string> CountCases() => ["fewer in the metadata", "more in the metadata", "notes no judge line plays"];

    [Theory]
    [MemberData(nameof(CountCases))]
    public void AChartWhoseNotesDisagreeWithItsMetadataIsScoredOnTheNotesItPlays(string @case)
    {
        Note[] notes = [N(NoteType.Tap, 2), N(NoteType.Hold, 2.5f, hold: 0.5f), N(NoteType.Drag, 3), N(NoteType.Point, 3.5f)];
        var chart = OneLine(notes, [N(NoteType.Flick, 4)]);
        var meta = Meta(chart, length: 5f);
        switch (@case)
        {
            case "fewer in the metadata":
                // A perfect play would score far past 1,000,000 on these totals.
                meta.trueHoldCount = meta.trueDragCount = meta.truePointCount = 0;
                break;
            case "more in the metadata":
                meta.trueTapCount = 40;
                break;
            default:
                // The cached count plays two of the first line's four notes; the fifth line is not played at all.
                chart = FiveLines(notes, [N(NoteType.Tap, 3), N(NoteType.Tap, 4)]);
                chart.boxes[0].lines[0].onlineNotesLength = 2;
                meta = Meta(chart, length: 5f);
                break;
        }

        var warnings = new List<string>();
        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && message.StartsWith("chart: Test (", StringComparison.Ordinal))
            {
                warnings.Add(message);
            }
        }
        Debug.LogMessageReceived += Collect;
        try
        {
            using var play = new PlayRun(chart, meta, new Data.ArchiveData.Settings { autoPlay = true });
            Assert.True(play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: 60 * 10));
            var score = play.Score;
            Assert.Equal(score.NoteCount, score.Perfect);
            Assert.Equal(@case == "notes no judge line plays" ? 2 : 5, score.NoteCount);
            Assert.InRange(score.Score, 1_000_000f - 1f, 1_000_000f);
        }
        finally
        {
            Debug.LogMessageReceived -= Collect;
        }
        // The warnings name the counts that differ from the notes played (and, beyond the template, the unplayed line).
        Assert.Contains(warnings, w => w.Contains("Count: is ", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingOrBrokenChartIsReportedAndNothingIsFilled()
    {
        using var host = new HeadlessHost();
        var missing = GameplayLauncher.LoadFromResources("No Such Song", Hard.Reason);
        Assert.False(missing.Ok);
        Assert.Contains("MusicPack/Single/No Such Song/ChartFile/Reason/Chart", missing.Error);
        Assert.Null(MusicPackData.Instance);

        string root = Path.Combine(Path.GetTempPath(), "framebeat-play-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(root, "MusicPack", "Single", "Broken", "ChartFile", "Anatomy");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Chart.json"), "{\"boxes\":[{\"boxEvents\":null,\"lines\":[]}]}");
        string previous = Application.dataPath;
        Application.SetDataPath(root);
        try
        {
            var broken = GameplayLauncher.LoadFromResources("Broken", Hard.Anatomy);
            Assert.False(broken.Ok);
            Assert.Contains("boxes[0]", broken.Error);
            Assert.Null(MusicPackData.Instance);
        }
        finally
        {
            Application.SetDataPath(previous);
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void APackagedSongFillsTheSelectionWithItsMusicAndBothPictures()
    {
        using var host = new HeadlessHost();
        var result = GameplayLauncher.LoadFromResources("Lumen Drift", Hard.Anatomy);
        Assert.True(result.Ok, result.Error);
        var selection = MusicPackData.Instance;
        Assert.NotNull(selection.clip);
        Assert.Equal("CP", selection.currentCp!.texture.name);
        Assert.Equal("CPH", selection.currentCph!.texture.name);
        Assert.Equal(Hard.Anatomy, selection.currentHard);
    }

    [Fact]
    public void WithTheNoticeFlagThePlayStartsOnlyWhenTheNoticeIsDismissed()
    {
        var chart = OneLine([N(NoteType.Tap, 30)]);
        using var play = new PlayRun(chart, Meta(chart));
        var global = new GameObject("global").AddComponent<GlobalData>();
        global.ShowDialog = true;
        var dialogs = Framebeat.Engine.UI.DialogLayer.current;
        // The menus install the kit's dialogs before the notice can come (the seasonal layer leads to it).
        Scenes.PublicScripts.KitDialog.Install(play.Host.Runtime);

        Assert.True(play.Host.StepUntil(() => dialogs.IsOpen, maxFrames: 200));
        Assert.Equal(("Nim-Ra", "emmmm……服务器暂时还是完全无法使用，要不……这个再借你玩玩？"), (dialogs.CurrentTitle, dialogs.CurrentMessage));
        Assert.Equal(("好的喵", "不要喵", "不要喵"), (dialogs.confirmLabel, dialogs.cancelLabel, dialogs.closeLabel));
        play.Host.Step(120);
        Assert.False(Manager.StateManager.Instance.IsStart);
        Assert.Equal(0.0, play.Progress.CurrentTime);

        dialogs.Close();
        Assert.True(Manager.StateManager.Instance.IsStart);
        Assert.False(global.ShowDialog);
    }

    [Fact]
    public void BobbleSortOrdersLatestFirstAndKeepsEqualTimesInOrder()
    {
        var a = N(NoteType.Tap, 3);
        var b = N(NoteType.Drag, 3);
        var notes = new List<Note> { N(NoteType.Tap, 1), a, N(NoteType.Tap, 2), b };
        GameController.BobbleSort(notes);
        Assert.Equal([3f, 3f, 2f, 1f], notes.Select(n => n.hitTime));
        Assert.Same(a, notes[0]);
        Assert.Same(b, notes[1]);
    }

    [Fact]
    public void CountingAChartsNotesFillsTheTrueCountsFromBothSidesOfItsLines()
    {
        var chart = OneLine([N(NoteType.Tap, 1), N(NoteType.Tap, 2), N(NoteType.FullFlickBlue, 3)], [N(NoteType.Tap, 1)]);
        var meta = new MetaData { fakeTapCount = 9 };
        GameController.Count(meta, chart);
        Assert.Equal((3, 1, 4, 4, 9), (meta.trueTapCount, meta.trueFullFlickCount, meta.trueNoteCount, meta.noteCount, meta.fakeTapCount));
    }

    [Theory]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    public void CameraFitsACentredSixteenByNineArea(int w, int h, float x, float y, float width, float height)
    {
        var r = CameraController.FitRect(w, h);
        Assert.Equal((x, y, width, height), (MathF.Round(r.x, 4), MathF.Round(r.y, 4), MathF.Round(r.width, 4), MathF.Round(r.height, 4)));
    }

    [Fact]
    public void BorderRunsAlongTheEdgesOfTheSixteenByNineBand()
    {
        Assert.Empty(AntLineController.BorderPoints(1920, 1080));
        var wide = AntLineController.BorderPoints(2400, 1080);
        Assert.Equal(5, wide.Length);
        Assert.Equal(0.1f, wide[0].X, 4);
        Assert.Equal(0.9f, wide[2].X, 4);
        var tall = AntLineController.BorderPoints(1024, 768);
        Assert.Equal(0.125f, tall[0].Y, 4);
        Assert.Equal(0.875f, tall[2].Y, 4);
    }

    [Fact]
    public void AChartTextAppearsAfterItsStartAndLeavesAfterItsDurationInGameTime()
    {
        var chart = OneLine([N(NoteType.Tap, 30)]);
        chart.texts =
        [
            new Text { startTime = 2, endTime = 2.5f, size = 30, text = "one", moveX = Ev(0, 1, 0.25f, 0.25f), moveY = Ev(0, 1, 0.5f, 0.5f) },
            new Text { startTime = 2, endTime = 3, size = 30, text = "two", moveX = Ev(0, 1, 0.75f, 0.75f), moveY = Ev(0, 1, 0.5f, 0.5f) },
        ];
        using var play = new PlayRun(chart, Meta(chart));
        var texts = Manager.TextManager.Instance;
        play.StepAt(2.0);
        Assert.Equal(0, texts.lastIndex);
        play.StepAt(2.01);
        Assert.Equal(2, texts.lastIndex);
        var labels = texts.textCanvas!.Children.Select(c => c.GetComponent<TextController>()!).ToArray();
        Assert.Equal(["one", "two"], labels.Select(l => l.label!.text));
        Assert.Equal(new System.Numerics.Vector2(0.75f, 0.5f), labels[1].currentRawPosition);

        play.Host.Step(33);
        Assert.Equal([false, true], labels.Select(l => l.gameObject.activeSelf));
        play.Host.Step(30);
        Assert.Equal([false, false], labels.Select(l => l.gameObject.activeSelf));
    }

    [Fact]
    public void AChartWithoutTextsHasNoTextLayer()
    {
        var chart = OneLine([N(NoteType.Tap, 30)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.Host.Step();
        Assert.Null(Manager.TextManager.Instance);
        Assert.Null(GameObject.Find("Text Canvas"));
    }
}
