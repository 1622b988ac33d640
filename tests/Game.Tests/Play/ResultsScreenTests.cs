using System.Globalization;
using System.Numerics;
using Data.ArchiveData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Archive;
using Persistent.Canvas;
using Scenes.End;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Play;

/// <summary>The end of a play: the hand-over to the results scene, what it shows and what it stores.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class ResultsScreenTests
{
    private static bool ResultsShown => UIManager.Instance?.Shown is not null && SceneManager.GetSceneByName("Gameplay") is null;

    private static void PlayWithBot(PlayRun run, double offset)
    {
        var bot = new TouchBot(offset);
        run.Host.Runtime.Input.AddSource(bot);
        Assert.True(run.PlayToEnd());
        Assert.True(run.Host.StepUntil(() => ResultsShown, 600));
        run.Host.Runtime.Input.RemoveSource(bot);
    }

    private static void Press(PlayRun run, string name)
    {
        var rect = (RectTransform)GameObject.Find(name)!.transform;
        var p = rect.TransformPoint(new Vector3(rect.rect.center, 0));
        var fingers = new Fingers();
        run.Host.Runtime.Input.AddSource(fingers);
        fingers.Down(1, new Vector2(p.X, p.Y));
        run.Host.Step();
        fingers.Up(1);
        run.Host.Step(2);
        run.Host.Runtime.Input.RemoveSource(fingers);
    }

    private static ArchiveData Stored(PlayRun run) => Plays.ReadArchive(run.ArchiveFile);

    [Fact]
    public void TheEndOfAPlayOpensTheResultsWithTheCountsAndStoresThePlay()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var run = new PlayRun(flow: true);
            PlayWithBot(run, 0.1);
            var ui = UIManager.Instance;

            Assert.True(ui.animator!.GetBool("Entrance"));
            Assert.False(ui.animator.GetBool("ComingOut"));
            Assert.True(Account.Instance.gameObject.activeSelf);
            Assert.True(Account.Instance.animator!.GetBool("Entrance"));

            var g = run.Score;
            Assert.Equal(g.Perfect.ToString(CultureInfo.InvariantCulture), ui.perfect.text);
            Assert.Equal("19", ui.good.text);
            Assert.Equal(("0", "0"), (ui.bad.text, ui.miss.text));
            Assert.Equal("Early 0\tLate 19", ui.earlyLate.text);
            Assert.Equal(((int)g.Score).ToString("D7", CultureInfo.InvariantCulture), ui.score.text);
            Assert.Equal(g.Accuracy.ToString("P2", CultureInfo.InvariantCulture), ui.accuracy.text);
            Assert.Equal(("Framebeat Test", "Framebeat", "Lv.7", "Rea"), (ui.musicName.text, ui.musicWriter.text, ui.level.text, ui.hard.text));
            Assert.Equal(run.Global!.hardColor[2], ui.level.color);
            Assert.Equal(run.Global.hardColor[2], ui.hardEdge.color);
            Assert.Equal(ScoreRank.FC, g.GetScoreRank());
            Assert.Same(run.Global.FC, ui.scoreIcon.sprite);

            run.Wait(run.Archive!.LastSave);
            Assert.False(GameObject.Find("Save Notice")!.GetComponent<SaveNotice>()!.band.activeSelf);
            var pack = Assert.Single(Stored(run).musicPack);
            Assert.Equal("Framebeat Test-Framebeat", pack.chartID);
            Assert.Equal(19, pack.musicInfos[(int)Hard.Reason].grade!.tapGood + pack.musicInfos[(int)Hard.Reason].grade!.holdGood + pack.musicInfos[(int)Hard.Reason].grade!.pointGood);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(0.1, 0.065f, 0.125f)]      // every timed hit a late Good
    [InlineData(-0.03, -0.065f, 0f)]      // every timed hit an early Perfect
    public void TheResultsShowMaxComboEarlyAndLateHitsAndWhereTheyFellOnTheTimingGraph(double offset, float from, float to)
    {
        using var run = new PlayRun(flow: true);
        PlayWithBot(run, offset);
        var ui = UIManager.Instance;
        var g = run.Score;
        int timed = g.tapCount + g.holdCount + g.pointCount;

        Assert.Equal(g.maxCombo.ToString(CultureInfo.CurrentCulture), ui.maxCombo!.text);
        Assert.True(g.maxCombo > 0);
        // Drags, flicks and full flicks are Perfect whenever they are taken and have no timing.
        Assert.Equal(offset > 0 ? "Early 0\tLate 0" : $"Early {timed}\tLate 0", ui.perfectEarlyLate!.text);
        Assert.Equal("Early 0\tLate 0", ui.badEarlyLate!.text);
        var graph = ui.timingGraph!;
        Assert.Equal(timed, graph.Counts.Sum());
        for (int i = 0; i < graph.Counts.Length; i++)
        {
            float centre = -TimingGraph.Range + (i + 0.5f) * (2 * TimingGraph.Range / graph.Counts.Length);
            if (graph.Counts[i] > 0)
            {
                Assert.InRange(centre, from, to);
            }
        }
        Assert.Equal(graph.Counts.Count(c => c > 0), graph.bars.Count(b => b.enabled));
        Assert.Contains(offset > 0 ? "+10" : "-", graph.average!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void ASaveThatFailsIsToldOnTheResultsScreen()
    {
        using var run = new PlayRun(flow: true);
        // The archive's place is taken by a folder: the write cannot replace it.
        Directory.CreateDirectory(run.ArchiveFile);
        PlayWithBot(run, 0);
        run.Wait(run.Archive!.LastSave);

        var notice = GameObject.Find("Save Notice")!.GetComponent<SaveNotice>()!;
        Assert.True(notice.band.activeInHierarchy);
        Assert.Equal(UtilityCode.Language.Instance.Get(notice.config.writeFailed), notice.label.text);
        Assert.StartsWith("成绩未能保存", notice.label.text, StringComparison.Ordinal);
        // A play that was not written is no new best: the mark never stands beside the red line.
        Assert.Equal("", UIManager.Instance.bestMark!.text);
        Assert.False(UIManager.Instance.Shown!.newBest);
    }

    [Fact]
    public void APlayTheArchiveRefusesShowsNoNewBest()
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 2f)]));
        var meta = Meta(chart, length: 3f);
        using var run = new PlayRun(chart: chart, meta: meta, flow: true);
        // The metadata names a difficulty outside the five: the result cannot be stored.
        run.Meta.hard = (Hard)7;
        Assert.True(run.PlayToEnd());
        Assert.True(run.Host.StepUntil(() => ResultsShown, 600));
        Assert.Equal("", UIManager.Instance.bestMark!.text);
        Assert.True(GameObject.Find("Save Notice")!.GetComponent<SaveNotice>()!.band.activeInHierarchy);
    }

    [Fact]
    public void RetryPlaysTheSameChartAgainAndTheArchiveKeepsTheBetterPlay()
    {
        using var run = new PlayRun(flow: true);
        PlayWithBot(run, 0.1);
        Assert.Equal(("BEST  -------", "NEW BEST"), (UIManager.Instance.best!.text, UIManager.Instance.bestMark!.text));
        run.Wait(run.Archive!.LastSave);
        float first = Stored(run).musicPack[0].musicInfos[2].grade!.Score;

        Press(run, "Retry");
        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("End") is null && SceneManager.GetSceneByName("Gameplay") is not null, 600));
        PlayWithBot(run, 0);
        run.Wait(run.Archive.LastSave);
        var best = Stored(run).musicPack[0].musicInfos[2].grade!;
        Assert.True(best.Score > first);
        Assert.Equal(39, best.Perfect);
        Assert.Equal("1000000", UIManager.Instance.score.text);
        Assert.Equal(("BEST  " + ResultSheet.FormatScore(first), "NEW BEST"), (UIManager.Instance.best!.text, UIManager.Instance.bestMark!.text));

        // A worse play is shown but writes nothing.
        var file = File.ReadAllText(run.ArchiveFile);
        var lastSave = run.Archive.LastSave;
        Press(run, "Retry");
        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("Gameplay") is not null && SceneManager.GetSceneByName("End") is null, 600));
        PlayWithBot(run, 0.1);
        Assert.Equal("19", UIManager.Instance.good.text);
        Assert.Equal(("BEST  " + ResultSheet.FormatScore(best.Score), ""), (UIManager.Instance.best!.text, UIManager.Instance.bestMark!.text));
        Assert.Same(lastSave, run.Archive.LastSave);
        Assert.Equal(file, File.ReadAllText(run.ArchiveFile));
    }

    [Fact]
    public void AnAutoplayIsMarkedAndNeverStoredAsTheBest()
    {
        using var run = new PlayRun(flow: true);
        PlayWithBot(run, 0.1);
        run.Wait(run.Archive!.LastSave);
        var file = File.ReadAllText(run.ArchiveFile);
        float first = Stored(run).musicPack[0].musicInfos[2].grade!.Score;

        run.Archive.archiveData.settings.autoPlay = true;
        Press(run, "Retry");
        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("Gameplay") is not null && SceneManager.GetSceneByName("End") is null, 600));
        Assert.Equal("AUTO", Manager.UIManager.Instance.AutoText);
        Assert.True(run.PlayToEnd());
        Assert.True(run.Host.StepUntil(() => ResultsShown, 600));
        var ui = UIManager.Instance;
        Assert.Equal("1000000", ui.score.text);
        Assert.Equal(("BEST  " + ResultSheet.FormatScore(first), "AUTO"), (ui.best!.text, ui.bestMark!.text));
        run.Host.Step(30);
        Assert.Equal(file, File.ReadAllText(run.ArchiveFile));
        Assert.Equal(first, run.Archive.StoredBest(run.Meta));
    }

    [Fact]
    public void ContinueOpensSongSelectionAndBringsTheBackgroundBack()
    {
        using var run = new PlayRun(flow: true);
        SceneManager.Register("SelectMusic", static _ => GameObject.Create<Framebeat.Engine.Transform>("Song Selection"));
        int entrances = 0;
        void Count() => entrances++;
        Continue.onSelectMusicLoaded += Count;
        try
        {
            PlayWithBot(run, 0);
            Press(run, "Continue");
            Assert.True(UIManager.Instance.animator!.GetBool("ComingOut"));
            Assert.True(Background.Instance.animator!.GetBool("Entrance"));
            Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is not null, 120));
            run.Host.Step();
            Assert.Null(SceneManager.GetSceneByName("End"));
            Assert.Equal(1, entrances);
            Assert.True(Background.Instance.gameObject.activeSelf);
        }
        finally
        {
            Continue.onSelectMusicLoaded -= Count;
        }
    }

    [Fact]
    public void ExitLeavesThePlayForSongSelectionWithBothLayersComingIn()
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3f)]));
        using var run = new PlayRun(chart: chart, meta: Meta(chart, length: 8f), flow: true);
        SceneManager.Register("SelectMusic", static _ => GameObject.Create<Framebeat.Engine.Transform>("Song Selection"));
        Assert.True(run.StepTo(1.0));
        Scenes.Gameplay.Pause.PausePlay();
        Press(run, "Exit");
        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is not null, 60));
        run.Host.Step();
        Assert.Null(SceneManager.GetSceneByName("Gameplay"));
        Assert.True(Background.Instance.gameObject.activeSelf && Background.Instance.animator!.GetBool("Entrance"));
        Assert.True(Account.Instance.gameObject.activeSelf && Account.Instance.animator!.GetBool("Entrance"));
    }

    [Theory]
    [InlineData(null, "Vesperquill", true)]
    [InlineData("Lumen Drift", "Lumen Drift", true)]
    [InlineData("Lumen Drift", "Vesperquill", false)]
    public void TheFirstPlayOfTheConfiguredHiddenSongShowsTheAccessCodeOnce(string? firstSong, string played, bool hint)
    {
        var config = Framebeat.Engine.Configuration.Config.Source;
        if (firstSong is not null)
        {
            Framebeat.Engine.Configuration.Config.Use(config.WithOverride("NimRa", $"{{\"firstSong\": \"{firstSong}\"}}"));
        }
        try
        {
            var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 2f)]));
            var meta = Meta(chart, length: 3f);
            meta.musicName = played;
            using var run = new PlayRun(chart: chart, meta: meta, flow: true);
            Assert.True(run.PlayToEnd());
            Assert.True(run.Host.StepUntil(() => ResultsShown, 600));
            var ui = UIManager.Instance;
            string code = ResultSheet.ConfiguredAccessCode()!;
            var shown = (ui.perfect.text, ui.good.text, ui.bad.text, ui.miss.text);
            Assert.Equal(hint ? (code[..3], code[3..5], code[5..7], code[7..]) : ("0", "0", "0", "1"), shown);
            Assert.Equal(hint, run.Global!.AprilFool);
            run.Wait(run.Archive!.LastSave);
            Assert.Equal(1, Stored(run).musicPack[0].musicInfos[(int)meta.hard].grade!.tapMiss);
            if (!hint)
            {
                return;
            }

            Press(run, "Retry");
            Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("Gameplay") is not null && SceneManager.GetSceneByName("End") is null, 600));
            Assert.True(run.PlayToEnd());
            Assert.True(run.Host.StepUntil(() => ResultsShown, 600));
            Assert.Equal(("0", "1"), (UIManager.Instance.perfect.text, UIManager.Instance.miss.text));
        }
        finally
        {
            Framebeat.Engine.Configuration.Config.Use(config);
        }
    }
}
