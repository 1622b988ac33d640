using System.Collections;
using System.Numerics;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Input;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Play;
using Newtonsoft.Json;
using Persistent;
using Persistent.Canvas;
using Scenes.SelectMusic;
using static Framebeat.Game.Tests.TestCharts;
using static Framebeat.Game.Tests.ScreenHarness;
using static Framebeat.Game.Tests.Select.SelectScene;

namespace Framebeat.Game.Tests.Select;

/// <summary>The Play button's loading pipeline: from the press to the active gameplay scene, and its failures.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class PlayPipelineTests
{
    private static bool InPlay => SceneManager.GetSceneByName("Gameplay") is not null && SceneManager.GetSceneByName("SelectMusic") is null;

    private static Animator ScreenAnimator => Scenes.SelectMusic.UIManager.Instance.animator!;

    private static int Presses(SelectScene scene) => scene.Log.Count(l => l.Message.StartsWith("select: play ", StringComparison.Ordinal));

    /// <summary>Runs frames, a millisecond of real time apart (the chart is read on a worker thread), until <paramref name="condition"/> holds.</summary>
    private static bool Until(SelectScene scene, Func<bool> condition, int timeoutMs = 20_000) => scene.Host.WaitUntil(condition, timeoutMs);

    /// <summary>A valid chart of <paramref name="notes"/> Taps on one still box: a long text that takes a while to read.</summary>
    private static (string chart, string meta) Long(string name, int notes)
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [.. Enumerable.Range(0, notes).Select(i => N(NoteType.Tap, 2f + (i * 0.01f), x: (i % 7 * 0.2f) - 0.6f))]));
        var meta = Meta(chart, length: 3f + (notes * 0.01f));
        meta.musicName = name;
        return (JsonConvert.SerializeObject(chart), JsonConvert.SerializeObject(meta));
    }

    [Fact]
    public void TwoQuickPressesLoadOnce()
    {
        using var songs = new TestSongs();
        using var scene = new SelectScene([songs.AddPlain("Once")]);
        var fingers = new Fingers();
        scene.Host.Runtime.Input.AddSource(fingers);
        var at = Centre((RectTransform)PlayButton.transform);
        fingers.Down(1, at);
        scene.Host.Step();
        fingers.Up(1);
        scene.Host.Step();
        Assert.False(PlayButton.thisButton.interactable);
        fingers.Down(2, at);
        scene.Host.Step();
        fingers.Up(2);
        scene.Press(Key.Enter);
        Assert.True(Until(scene, () => InPlay));
        scene.Host.Step(5);
        Assert.Equal(1, Presses(scene));
    }

    /// <summary>The play's scene, built and ready, becomes active only once both the picture and the music are in.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ThePlayOpensOnlyOnceThePictureAndTheMusicAreIn(bool pictureLate, bool musicLate)
    {
        using var songs = new TestSongs();
        using var scene = new SelectScene([songs.AddPlain("Waits")]);
        var play = PlayButton;
        bool arrived = false;
        IEnumerator Loading(bool late)
        {
            while (late && !arrived)
            {
                yield return null;
            }
        }
        var picture = play.StartCoroutine(Loading(pictureLate));
        var music = play.StartCoroutine(Loading(musicLate));
        play.continueLoad = true;
        play.StartCoroutine(play.LoadGameplay(picture, music));
        scene.Host.Step(300);
        Assert.False(InPlay);
        Assert.NotNull(SceneManager.GetSceneByName("SelectMusic"));

        arrived = true;
        Assert.True(Until(scene, () => InPlay));
    }

    [Fact]
    public void TheScreenLeavesOnlyOnceTheChartIsStoredAndThePlayWaitsForContinueLoad()
    {
        using var songs = new TestSongs();
        var (chart, meta) = Long("Slow", 20_000);
        string song = songs.Add("Slow", (Hard.Intuition, meta, chart));
        using var scene = new SelectScene([song]);
        Selection.chartData = null;
        var play = PlayButton;
        scene.Click("Play");

        int framesWithoutChart = 0, firstExitFrame = -1, continueFrame = -1, activeFrame = -1;
        for (int frames = 0; frames < 20_000 && activeFrame < 0; frames++)
        {
            scene.Host.Step();
            Thread.Sleep(1);
            if (InPlay)
            {
                activeFrame = frames;
                break;
            }
            bool stored = Selection.chartData is not null;
            if (!stored)
            {
                framesWithoutChart++;
                Assert.False(ScreenAnimator.GetBool("ComingOut"), "the screen left before the chart was stored");
            }
            else if (firstExitFrame < 0 && ScreenAnimator.GetBool("ComingOut"))
            {
                firstExitFrame = frames;
            }
            if (continueFrame < 0 && play.continueLoad)
            {
                continueFrame = frames;
            }
        }
        Assert.True(activeFrame > 0, "the play never became active");
        Assert.True(framesWithoutChart >= 3, $"the chart was read in {framesWithoutChart} frames; the case needs a slower read");
        Assert.True(firstExitFrame > 0);
        // The gameplay scene's load is ready a frame after the exit starts; the exit (0.5 s, 30 frames) holds it.
        Assert.True(continueFrame - firstExitFrame >= 25, $"ContinueLoad came {continueFrame - firstExitFrame} frames into the exit");
        Assert.InRange(activeFrame - continueFrame, 0, 3);
        Assert.Equal(20_000, Selection.chartData!.boxes[0].lines[0].onlineNotes.Length);
        Assert.Contains(scene.Log, l => l.Message.StartsWith("select: gameplay active for " + song + " Intuition: load ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The frame that builds the play is measured by the frame after it, when the selection screen is gone already; the
    /// longest-frame line counts it, and the frames of the play's first seconds. Frame lengths here are those of the
    /// manual clock: the one after the activation, and one once the play clock runs.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0.0, 250.0)]
    [InlineData(0.1, 0.3, 300.0)]
    public void TheLongestFrameLineCountsTheFrameThatBuildsThePlayAndThePlaysFirstSecond(double buildFrame, double playFrame, double longest)
    {
        using var songs = new TestSongs();
        string song = songs.AddPlain("Built");
        using var scene = new SelectScene([song]);
        scene.Click("Play");
        Assert.True(Until(scene, () => InPlay));
        scene.Host.StepSeconds(buildFrame);
        Assert.True(scene.Host.StepUntil(() => Manager.ProgressManager.Instance.CurrentTime > 0.5));
        if (playFrame > 0)
        {
            scene.Host.StepSeconds(playFrame);
        }
        Assert.True(scene.Host.StepUntil(() => scene.Log.Any(l => l.Message.StartsWith("select: longest frame for " + song + " Intuition: ", StringComparison.Ordinal))));
        var line = scene.Log.Last(l => l.Message.StartsWith("select: longest frame for " + song + " Intuition: ", StringComparison.Ordinal)).Message;
        Assert.Contains(FormattableString.Invariant($"Intuition: {longest:0.0} ms from the press"), line, StringComparison.Ordinal);
        Assert.Contains(FormattableString.Invariant($"the frame that built the play {buildFrame * 1000:0.0} ms"), line, StringComparison.Ordinal);
        double first = Scenes.SelectMusic.Play.PlayLoadLog.FirstNoteTime(Selection.chartData);
        var reached = System.Text.RegularExpressions.Regex.Match(line, @"to ([\d.]+) s of play").Groups[1].Value;
        Assert.InRange(double.Parse(reached, System.Globalization.CultureInfo.InvariantCulture), Math.Max(1.0, first + 2.0), Math.Max(1.0, first + 2.0) + 0.35);
    }

    [Fact]
    public void SongSelectionAtRestPreparesThePlayOnceItHasBeenShownItsWarmUpDelayAndNotWhenLeftSooner()
    {
        using var songs = new TestSongs();
        string song = songs.AddPlain("Rest");
        float delay = Framebeat.Engine.Configuration.Config.Load<SelectMusicConfig>().playWarmUpDelay;
        Scenes.Gameplay.GameplayScene.ForgetPreparedAhead();
        using (var early = new SelectScene([song]))
        {
            // Pressed before the delay (the screen has been shown for its entrance only): the play's load is not slowed
            // by a warm-up beside it, even once the delay has passed during the load.
            Assert.InRange(Framebeat.Engine.Time.time, 0, delay * 0.8);
            early.Click("Play");
            Assert.True(Until(early, () => InPlay));
            Assert.True(Framebeat.Engine.Time.time > delay);
            Assert.False(Scenes.Gameplay.GameplayScene.PreparedAhead);
        }
        // Each screen's host starts its clock at 0: the warm-up comes once the screen has been shown the delay.
        using var scene = new SelectScene([song]);
        Assert.False(Scenes.Gameplay.GameplayScene.PreparedAhead);
        Assert.True(scene.Host.StepUntil(() => Scenes.Gameplay.GameplayScene.PreparedAhead));
        Assert.InRange(Framebeat.Engine.Time.time, delay, delay + 3 * scene.Host.FrameLength);
        Assert.True(Until(scene, () => scene.Log.Any(l => l.Message.StartsWith("warm-up: the play prepared ahead", StringComparison.Ordinal))));
    }

    /// <summary>A backend that records what it is asked to make ahead, and in which frame.</summary>
    private sealed class PreparingBackend : Framebeat.Engine.Rendering.IRenderBackend, Framebeat.Engine.Rendering.IDrawPreparer
    {
        public List<(int frame, string what)> Asked { get; } = [];

        public void Render(Framebeat.Engine.Rendering.DrawList list)
        {
        }

        public bool PrepareTexture(Framebeat.Engine.Rendering.Texture2D texture)
        {
            Asked.Add((Time.frameCount, "picture " + texture.name));
            return true;
        }

        public void PrepareGlyphs(string characters, float pixelSize, bool bold) => Asked.Add((Time.frameCount, FormattableString.Invariant($"{pixelSize:0.#} px {characters}")));
    }

    [Fact]
    public void ThePlayIsBuiltBehindTheExitOverSeveralFramesWithItsPicturesAndGlyphsMadeBeforeItsFirstFrame()
    {
        using var songs = new TestSongs();
        var (chart, meta) = Long("Ahead", 20);
        var read = JsonConvert.DeserializeObject<ChartData>(chart)!;
        read.texts =
        [
            new() { text = "前奏", size = 40f, startTime = 1f, endTime = 2f, moveX = Ev(1, 2, 0.5f, 0.5f), moveY = Ev(1, 2, 0.5f, 0.5f) },
            new() { text = "尾声", size = 40f, startTime = 2f, endTime = 3f, moveX = Ev(2, 3, 0.5f, 0.5f), moveY = Ev(2, 3, 0.5f, 0.5f) },
        ];
        string song = songs.Add("Ahead", (Hard.Intuition, meta, JsonConvert.SerializeObject(read)));
        using var scene = new SelectScene([song]);
        var backend = new PreparingBackend();
        scene.Host.Runtime.Renderer = backend;
        // No time for a second step in a frame: a step a frame.
        scene.Host.Runtime.Scenes.StepBudget = 0;
        scene.Click("Play");
        Assert.True(Until(scene, () => InPlay));
        int active = Time.frameCount;

        // Asked for while song selection was still on the screen, over several frames, nothing in the frame that woke the play.
        Assert.NotEmpty(backend.Asked);
        Assert.All(backend.Asked, a => Assert.True(a.frame < active, $"{a.what} asked for in frame {a.frame}, the play woke in {active}"));
        Assert.Equal(backend.Asked.Count, backend.Asked.Select(a => a.frame).Distinct().Count());
        Assert.Contains(backend.Asked, a => a.what == "picture gameplay atlas");
        // The glyphs at the sizes the play's canvases draw them: the shipped 1920 x 1080 reference on a 1920 x 1080 window.
        var config = Framebeat.Engine.Configuration.Config.Load<Scenes.Gameplay.GameplayConfig>();
        Assert.Contains(backend.Asked, a => Glyphs(a.what, config.musicNameSize, "Ahead"));
        Assert.Contains(backend.Asked, a => Glyphs(a.what, config.comboSize, "0123456789"));
        Assert.Contains(backend.Asked, a => a.what == "40 px 前奏\n尾声");

        // The results screen too is built ahead, behind the end of the play, and asks for the glyphs of its labels.
        backend.Asked.Clear();
        var bot = new TouchBot();
        scene.Host.Runtime.Input.AddSource(bot);
        Assert.True(scene.PlayToEnd());
        Assert.True(scene.Host.StepUntil(() => SceneManager.GetSceneByName("End") is not null, 600));
        int results = Time.frameCount;
        scene.Host.Runtime.Input.RemoveSource(bot);
        Assert.NotEmpty(backend.Asked);
        Assert.All(backend.Asked, a => Assert.True(a.frame < results, $"{a.what} asked for in frame {a.frame}, the results woke in {results}"));
        // The score (110 at the reference size) in its digits, the buttons' labels in theirs.
        Assert.Contains(backend.Asked, a => Glyphs(a.what, 110, Scenes.End.UIManager.Instance.score.text));
        Assert.Contains(backend.Asked, a => Glyphs(a.what, 52, "Ahead"));
        var end = SceneManager.GetSceneByName("End")!.GetRootGameObjects();
        Scenes.PublicScripts.PublicButton?[] buttons =
        [
            end.Select(r => r.GetComponentInChildren<Scenes.End.Retry>(true)).First(b => b is not null),
            end.Select(r => r.GetComponentInChildren<Scenes.End.Continue>(true)).First(b => b is not null),
        ];
        foreach (var button in buttons)
        {
            var label = Scenes.PublicScripts.Kit.LabelOf(button!.thisButton)!;
            Assert.NotEmpty(label.text);
            Assert.Contains(backend.Asked, a => label.text.All(a.what.Contains));
        }
    }

    /// <summary>Whether a request of the preparing backend is for glyphs at <paramref name="size"/> pixels holding every character of <paramref name="text"/>.</summary>
    private static bool Glyphs(string asked, float size, string text) =>
        asked.StartsWith(FormattableString.Invariant($"{size:0.#} px "), StringComparison.Ordinal) && text.All(asked[(asked.IndexOf(" px ", StringComparison.Ordinal) + 4)..].Contains);

    [Fact]
    public void ASecondVisitReadsTheChartAgain()
    {
        using var songs = new TestSongs();
        string song = songs.AddPlain("Again");
        using var scene = new SelectScene([song], hard: Hard.Anatomy);
        scene.Click("Play");
        Assert.True(Until(scene, () => InPlay));
        var first = Selection.chartData;
        Assert.NotNull(first);

        Scenes.Gameplay.Exit.Leave();
        Assert.True(Until(scene, () => SceneManager.GetSceneByName("SelectMusic") is not null));
        scene.Host.Step(40);
        // Back at the same song and difficulty, with the screen in front again.
        Assert.True(ScreenAnimator.GetBool("Entrance"));
        Assert.True(PlayButton.thisButton.interactable);
        Assert.Equal((0, Hard.Anatomy), (Selection.CurrentMusicIndex, Selection.currentHard));
        scene.Click("Play");
        Assert.True(Until(scene, () => InPlay));
        Assert.NotNull(Selection.chartData);
        Assert.NotSame(first, Selection.chartData);
        Assert.Equal(2, Presses(scene));
    }

    public static TheoryData<string, string?, string> Broken => new()
    {
        { "missing", null, "没有找到" },
        { "not JSON", "{ \"boxes\": [ {", "谱面有错误" },
        { "invalid chart", "{ \"boxes\": [ {} ], \"texts\": [] }", "谱面有错误" },
        { "no notes", JsonConvert.SerializeObject(Boxes(StaticBox(0.5f, 0.5f, []))), "the chart has no notes to play" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AChartThatCannotBeReadIsReportedAndTheScreenStaysUsable(string what, string? chart, string message)
    {
        using var songs = new TestSongs();
        string song = songs.Add("Broken " + what,
            (Hard.Intuition, TestSongs.Meta("Broken", Hard.Intuition, "1"), chart),
            (Hard.Anatomy, TestSongs.Meta("Broken", Hard.Anatomy, "5"), TestSongs.ValidChart));
        using var scene = new SelectScene([song]);
        scene.Click("Play");
        var dialogs = UISystem.Current.Dialogs;
        Assert.True(Until(scene, () => dialogs.IsOpen));
        Assert.Equal("无法载入谱面", dialogs.CurrentTitle);
        Assert.Contains(message, dialogs.CurrentMessage, StringComparison.Ordinal);
        Assert.Contains(song, dialogs.CurrentMessage, StringComparison.Ordinal);
        Assert.Contains(scene.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("select: ", StringComparison.Ordinal));
        Assert.True(PlayButton.thisButton.interactable);
        Assert.False(PlayButton.IsLoading);
        Assert.False(ScreenAnimator.GetBool("ComingOut"));
        dialogs.Close();
        scene.Host.Step(3);

        // The screen answers again: another difficulty, and a play of it.
        scene.Click((RectTransform)Button(Hard.Anatomy).transform);
        Assert.Equal(Hard.Anatomy, Selection.currentHard);
        scene.Click("Play");
        Assert.True(Until(scene, () => InPlay));
    }

    [Fact]
    public void TheSettingsButtonOpensSettingsOnTopAndTheScreenLeavesWithItsScene()
    {
        using var songs = new TestSongs();
        string song = songs.AddPlain("Tuning");
        songs.Music(song, 20f);
        using var scene = new SelectScene([song]);
        Assert.True(Until(scene, () => MusicPreview.Instance.PlayingIndex == 0));
        GlobalData.Instance.return2Where = "Settings";
        scene.Click("Settings");
        Assert.Equal("SelectMusic", GlobalData.Instance.return2Where);
        Assert.True(ScreenAnimator.GetBool("ComingOut"));
        Assert.Equal(-1, MusicPreview.Instance.PlayingIndex);
        Assert.True(scene.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is null, 120));
        Assert.NotNull(SceneManager.GetSceneByName("Settings"));
        Assert.True(Scenes.Settings.UIManager.Instance.animator!.GetBool("Entrance"));

        // The settings screen's way back opens song selection again on top, at the same song.
        SceneManager.LoadScene("SelectMusic", LoadSceneMode.Additive);
        scene.Host.Step();
        Scenes.SelectMusic.UIManager.Instance.PlayEntrance();
        scene.Host.Step(40);
        Assert.True(ScreenAnimator.GetBool("Entrance"));
        Assert.Equal(0, List.NearestIndex());
        Assert.True(PlayButton.thisButton.interactable);
    }

    [Fact]
    public void ThePreviewPlaysFromItsPointOnceTheListRestsAndStopsForAPlay()
    {
        using var songs = new TestSongs();
        string quiet = songs.AddPlain("Quiet");
        string loud = songs.Add("Loud", (Hard.Intuition, TestSongs.Meta("Loud", Hard.Intuition, "4", extra: "\"previewTime\": 6.5"), TestSongs.ValidChart));
        songs.Music(loud, 30f);
        using var scene = new SelectScene([quiet, loud]);
        var preview = MusicPreview.Instance;
        // The first song has no music: nothing plays.
        scene.Host.Step(60);
        Assert.Equal(-1, preview.PlayingIndex);

        List.SnapTo(1);
        Assert.True(scene.Settle());
        Assert.True(Until(scene, () => preview.PlayingIndex == 1));
        Assert.True(preview.source.isPlaying);
        Assert.InRange(preview.source.time, 6.4f, 6.6f);
        scene.Host.Step(30);
        Assert.InRange(preview.Envelope, 0.2f, 0.6f);
        Assert.InRange(preview.source.volume, 0.01f, 1f);

        scene.Click("Play");
        Assert.Equal(-1, preview.PlayingIndex);
        Assert.True(Until(scene, () => InPlay));
    }

    [Fact]
    public void ResultsContinueBringsTheScreenBackWithTheStoredBestAndRetryStillPlaysAgain()
    {
        using var songs = new TestSongs();
        string song = songs.AddPlain("Flow");
        using var scene = new SelectScene([songs.AddPlain("Before"), song], index: 1, hard: Hard.Reason);
        Assert.Equal("—", Bar.score.text);
        scene.Click("Play");
        Assert.True(Until(scene, () => InPlay));

        var bot = new TouchBot();
        scene.Host.Runtime.Input.AddSource(bot);
        Assert.True(scene.PlayToEnd());
        Assert.True(scene.Host.StepUntil(() => Scenes.End.UIManager.Instance?.Shown is not null && SceneManager.GetSceneByName("Gameplay") is null, 600));
        scene.Host.Runtime.Input.RemoveSource(bot);
        string shownScore = Scenes.End.UIManager.Instance.Shown!.score;

        // Retry plays the same chart again without song selection.
        var chart = Selection.chartData;
        scene.Click("Retry");
        Assert.True(scene.Host.StepUntil(() => SceneManager.GetSceneByName("Gameplay") is not null && SceneManager.GetSceneByName("End") is null, 600));
        Assert.Same(chart, Selection.chartData);
        scene.Host.Runtime.Input.AddSource(bot = new TouchBot());
        Assert.True(scene.PlayToEnd());
        Assert.True(scene.Host.StepUntil(() => Scenes.End.UIManager.Instance?.Shown is not null && SceneManager.GetSceneByName("Gameplay") is null, 600));
        scene.Host.Runtime.Input.RemoveSource(bot);

        scene.Click("Continue");
        Assert.True(scene.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is not null && SceneManager.GetSceneByName("End") is null, 600));
        scene.Host.Step(40);
        Assert.True(ScreenAnimator.GetBool("Entrance"));
        Assert.True(Background.Instance.gameObject.activeSelf);
        Assert.Equal((1, Hard.Reason), (Selection.CurrentMusicIndex, Selection.currentHard));
        Assert.Equal(1, List.NearestIndex());
        Assert.Equal(shownScore, Bar.score.text);
        Assert.NotEqual("—", Bar.score.text);
        Assert.NotSame(GlobalData.Instance.F, Bar.scoreIcon.sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressWhileTheListMovesPlaysAndStoresThePressedSong(bool drag)
    {
        using var songs = new TestSongs();
        // The pressed song's chart has a single tap; the others have the usual test chart.
        var single = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 2f)]));
        var singleMeta = Meta(single, length: 4f);
        singleMeta.musicName = "Pressed";
        string pressed = songs.Add("Pressed", (Hard.Intuition, JsonConvert.SerializeObject(singleMeta), JsonConvert.SerializeObject(single)));
        using var scene = new SelectScene([pressed, songs.AddPlain("Second"), songs.AddPlain("Third")]);

        if (drag)
        {
            // The list is dragged on towards the third song and held there; Enter is pressed; then the finger lets go.
            var fingers = new Fingers();
            scene.Host.Runtime.Input.AddSource(fingers);
            var start = Centre((RectTransform)List.musicListItems[0].transform);
            fingers.Down(1, start);
            scene.Host.Step();
            for (int i = 1; i <= 6; i++)
            {
                fingers.Move(1, start + new Vector2(0, 50 * i));
                scene.Host.Step();
            }
            scene.Press(Key.Enter);
            fingers.Up(1);
            scene.Host.Step();
        }
        else
        {
            // Down starts the glide to the second song; Enter comes while the list still settles.
            scene.Press(Key.Down);
            scene.Press(Key.Enter);
        }
        Assert.True(Until(scene, () => InPlay));

        Assert.Equal("Pressed", Selection.metaData.musicName);
        Assert.Equal(0, Selection.CurrentMusicIndex);
        Assert.Single(Selection.chartData!.boxes[0].lines[0].onlineNotes);
        Assert.DoesNotContain(scene.Messages, m => m.StartsWith("select: song ", StringComparison.Ordinal) && !m.Contains(pressed, StringComparison.Ordinal));

        var bot = new TouchBot();
        scene.Host.Runtime.Input.AddSource(bot);
        Assert.True(scene.PlayToEnd());
        Assert.True(scene.Host.StepUntil(() => Scenes.End.UIManager.Instance?.Shown is not null && SceneManager.GetSceneByName("Gameplay") is null, 600));
        scene.Wait(scene.Persistent!.Archive.LastSave);
        var stored = Assert.Single(Framebeat.Game.Tests.Archive.Plays.ReadArchive(scene.Folder.Archive).musicPack);
        Assert.Equal("Pressed-Tests", stored.chartID);
        Assert.Equal(1, stored.musicInfos[(int)Hard.Intuition].grade!.NoteCount);
    }
}
