using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Play;
using Persistent;
using Persistent.Canvas;
using Scenes.SelectMusic.S20250401;
using static Framebeat.Game.Tests.Seasonal.NimRaRun;

namespace Framebeat.Game.Tests.Seasonal;

/// <summary>The Nim-Ra layer of song selection: the fake connection, its dialogs, the access code and the hidden songs.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class NimRaTests
{
    private const string Title = "Nim-Ra";

    /// <summary>Opens the layer with the main item's draws scripted so that the first <paramref name="press"/> − 1 presses fail (and makes them); press number <paramref name="press"/> then draws <paramref name="draw"/>.</summary>
    private static NimRaItem FailUntil(NimRaRun run, int press, int draw)
    {
        run.OpenLayer();
        var main = Main;
        main.randomSource = new ScriptedDraws([.. Enumerable.Repeat(99, press - 1), draw]);
        for (int i = 1; i < press; i++)
        {
            FailOnce(run);
        }
        return main;
    }

    /// <summary>One press of the main item that fails: its answer is waited for and dismissed.</summary>
    private static void FailOnce(NimRaRun run)
    {
        var main = Main;
        int before = main.clickCount;
        run.Press("MainServer");
        run.Wait(3.05);
        if (Dialogs.IsOpen)
        {
            Assert.NotEqual(UtilityCode.Language.Instance.Get(NimRaItem.SuccessMessage), Dialogs.CurrentMessage);
            Dialogs.Confirm();
        }
        else
        {
            Assert.Equal(UtilityCode.Language.Instance.Get(NimRaItem.Failed), main.tip.text);
            run.Wait(1.5);
        }
        run.Host.Step();
        Assert.Equal((before + 1, false), (main.clickCount, main.isBusy));
    }

    public static TheoryData<int, int, bool> Draws => new()
    {
        { 1, 4, true },
        { 1, 5, false },
        { 4, 19, true },
        { 4, 20, false },
        { 20, 99, true },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void PressNSucceedsOnlyWhenItsDrawIsBelowFiveTimesN(int press, int draw, bool success)
    {
        using var run = new NimRaRun();
        var main = FailUntil(run, press, draw);
        run.Press("MainServer");
        Assert.Equal((5f * press, draw), (main.LastRange, main.LastDraw));
        Assert.Contains(run.Scene.Log, l => l.Message == $"{5 * press}:{press}");
        // Redder with every press, and fully red from the thirteenth on (never past it).
        var g = Math.Max(0f, (13f - press) / 13f);
        Assert.All(main.nimRaLogo.Select(i => i.color).Append(main.nimRaName.color), c => Assert.Equal(new Color(1f, g, g, 1f), c));
        Assert.Equal(UtilityCode.Language.Instance.Get(NimRaItem.Connecting), main.tip.text);
        run.Wait(3.05);
        if (press <= 3)
        {
            Assert.True(Dialogs.IsOpen);
            Assert.Equal(success ? UtilityCode.Language.Instance.Get(NimRaItem.SuccessMessage) : UtilityCode.Language.Instance.Get(NimRaItem.FailedTurns[press - 1].message), Dialogs.CurrentMessage);
        }
        else
        {
            Assert.False(Dialogs.IsOpen);
            Assert.Equal(success ? UtilityCode.Language.Instance.Get(NimRaItem.Connected) : UtilityCode.Language.Instance.Get(NimRaItem.Failed), main.tip.text);
        }
    }

    [Fact]
    public void FailedTurnsShowTheirThreeDialogsAndLaterFailuresOnlyTheStatusLine()
    {
        using var run = new NimRaRun();
        run.OpenLayer();
        var main = Main;
        main.randomSource = new ScriptedDraws(99);
        // The third message is two lines on the dialog: its text holds a line break.
        (string message, int lines, string confirm, string cancel)[] expected =
        [
            ("服务器繁忙，请稍后再试。", 1, "好的", "确定"),
            ("诶呀，土豆了！", 1, "再等等", "那好吧"),
            ("pin999+\n丢包率100%", 2, "亍", "彳"),
        ];
        for (int turn = 1; turn <= 3; turn++)
        {
            run.Press("MainServer");
            run.Wait(2.9);
            Assert.False(Dialogs.IsOpen);
            Assert.True(main.isBusy);
            run.Wait(0.15);
            Assert.Equal((DialogKind.Choice, Title, expected[turn - 1].message), (Dialogs.CurrentKind, Dialogs.CurrentTitle, Dialogs.CurrentMessage));
            Assert.Equal(expected[turn - 1].lines, ScreenHarness.FindBelow(Dialogs.canvas!.transform, "Message")!.GetComponent<Text>()!.lineCount);
            Assert.Equal((expected[turn - 1].confirm, expected[turn - 1].cancel), Dialogs.CurrentLabels);
            Assert.Equal("CLOSE", Dialogs.closeLabel);
            // Either answer ends the attempt.
            Assert.True(turn == 2 ? Dialogs.Cancel() : Dialogs.Confirm());
            run.Host.Step();
            Assert.Equal(("", false), (main.tip.text, main.isBusy));
        }

        for (int press = 4; press <= 5; press++)
        {
            run.Press("MainServer");
            for (int frame = 0; frame < 4.4 * 60; frame++)
            {
                run.Host.Step();
                Assert.False(Dialogs.IsOpen, $"press {press} opened a dialog");
                if (frame == (int)(2.9 * 60))
                {
                    Assert.Equal(UtilityCode.Language.Instance.Get(NimRaItem.Connecting), main.tip.text);
                }
                if (frame == (int)(4.4 * 60) - 2)
                {
                    // Shown from 3 s to 4.5 s.
                    Assert.Equal(UtilityCode.Language.Instance.Get(NimRaItem.Failed), main.tip.text);
                }
            }
            run.Wait(0.2);
            Assert.Equal(("", false), (main.tip.text, main.isBusy));
            Assert.False(Dialogs.IsOpen);
        }
    }

    [Fact]
    public void PressesDuringAnAttemptAreIgnored()
    {
        using var run = new NimRaRun();
        run.OpenLayer();
        var main = Main;
        var draws = new ScriptedDraws(99);
        main.randomSource = draws;
        run.Press("MainServer");
        run.Wait(1);
        run.Press("MainServer");
        run.Wait(1.5);
        run.Press("MainServer");
        run.Wait(1);
        Assert.Equal((1, 1), (main.clickCount, draws.Drawn));
        Assert.True(Dialogs.IsOpen);
        Assert.Equal(0, Dialogs.PendingCount);
        Assert.Equal(UtilityCode.Language.Instance.Get(NimRaItem.FailedTurns[0].message), Dialogs.CurrentMessage);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 19)]
    public void ASuccessOffersTheHiddenSystemAndItsAnswerStartsTheFirstHiddenSongWithItsNotice(int press, int draw)
    {
        using var run = new NimRaRun();
        var main = FailUntil(run, press, draw);
        var selection = MusicPackData.Instance;
        var metaBefore = selection.metaData;
        run.Press("MainServer");
        run.Wait(3.05);
        if (press <= 3)
        {
            Assert.Equal((DialogKind.Choice, Title, "连接成功......?"), (Dialogs.CurrentKind, Dialogs.CurrentTitle, Dialogs.CurrentMessage));
            Assert.Equal((("YES", "NO"), "好的"), (Dialogs.CurrentLabels, Dialogs.closeLabel));
            Dialogs.Cancel();
            Assert.Equal((DialogKind.Choice, Title, "进入“夜羽”系统"), (Dialogs.CurrentKind, Dialogs.CurrentTitle, Dialogs.CurrentMessage));
            Assert.Equal((("YES", "NO"), "？？？"), (Dialogs.CurrentLabels, Dialogs.closeLabel));
        }
        else
        {
            Assert.False(Dialogs.IsOpen);
            Assert.Equal("连接成功", main.tip.text);
            run.Wait(1.5);
            Assert.Equal((DialogKind.Message, Title, "连接成功......?"), (Dialogs.CurrentKind, Dialogs.CurrentTitle, Dialogs.CurrentMessage));
            Assert.Equal(("好的", ""), Dialogs.CurrentLabels);
            Dialogs.Close();
            Assert.Equal((DialogKind.Message, "进入“夜羽”系统"), (Dialogs.CurrentKind, Dialogs.CurrentMessage));
            Assert.Equal(("？？？", ""), Dialogs.CurrentLabels);
        }
        // Nothing is loaded before the answer.
        Assert.False(main.IsLoading);
        Assert.Same(metaBefore, selection.metaData);
        Dialogs.Cancel();
        Assert.True(main.IsLoading);
        Assert.True(run.UntilPlay());
        Assert.True(GlobalData.Instance.ShowDialog);
        Assert.Equal("Vesperquill", selection.metaData.musicName);
        Assert.NotNull(selection.chartData);
        Assert.NotNull(selection.clip);
        Assert.Equal((1920, 1280), (selection.currentCp!.texture.width, selection.currentCph!.texture.width));
        // The shared layers are put away: the background with its backdrop practically invisible, the account at alpha 0.
        Assert.False(Background.Instance.gameObject.activeSelf);
        Assert.Equal(new Color(1f, 1f, 1f, 1f / 255f).a, Background.Instance.background!.color.a, 5);
        Assert.False(Account.Instance.gameObject.activeSelf);
        Assert.Equal(0f, Account.Instance.canvasGroup!.alpha);

        // The play holds at time 0 behind its one-time notice until it is dismissed.
        Assert.True(run.Host.StepUntil(() => Dialogs.IsOpen, 200));
        Assert.StartsWith("emmmm", Dialogs.CurrentMessage, StringComparison.Ordinal);
        run.Wait(1);
        Assert.Equal(0, Manager.ProgressManager.Instance.CurrentTime);
        Dialogs.Close();
        Assert.False(GlobalData.Instance.ShowDialog);
        run.Wait(1);
        Assert.True(Manager.ProgressManager.Instance.CurrentTime > 0);
    }

    [Fact]
    public void InTheSecondStageEveryItemIsLockedAndTheMainItemStartsTheHiddenSongAtOnce()
    {
        using var run = new NimRaRun(secondStage: true);
        run.OpenLayer();
        var servers = Servers;
        Assert.Equal(4, servers.Count);
        Assert.All(servers, s => Assert.True(s.@lock!.gameObject.activeInHierarchy));
        Assert.Equal(["", "无法连接", "无法连接", "无法连接"], servers.Select(s => s.tip.text));
        Assert.Equal("查询制作组精神状态", Code!.nimRaName.text);
        Assert.True(Code.inputField!.interactable);

        var main = Main;
        // An inert item answers nothing.
        run.Press("Server1");
        run.Wait(3.5);
        Assert.False(Dialogs.IsOpen);
        run.Press("MainServer");
        Assert.False(Dialogs.IsOpen);
        Assert.True(run.UntilPlay());
        Assert.Equal("Vesperquill", MusicPackData.Instance.metaData.musicName);
        Assert.True(GlobalData.Instance.ShowDialog);
        Assert.Equal(0, main.clickCount);
    }

    [Fact]
    public void TheFirstStageHasNoCodeItemAndOnlyTheMainItemAnswers()
    {
        using var run = new NimRaRun();
        run.OpenLayer();
        run.Host.Step(2);
        Assert.Null(Code);
        Assert.All(Servers, s => Assert.False(s.@lock!.gameObject.activeInHierarchy));
        run.Press("Server2");
        run.Wait(3.5);
        Assert.False(Dialogs.IsOpen);
        Assert.All(Servers, s => Assert.Equal(("", 0), (s.tip.text, s.clickCount)));
    }

    [Fact]
    public void AWrongCodeFirstOpensADialogThenOnlyAStatusAndTheRightOneAsksBeforeTheSecondHiddenSong()
    {
        using var run = new NimRaRun(secondStage: true);
        run.OpenLayer();
        var code = Code!;
        var field = code.inputField!;
        int changes = 0;
        field.onValueChanged.AddListener(_ => changes++);
        string access = Scenes.End.ResultSheet.ConfiguredAccessCode()!;

        // Clicking into the field and away checks nothing.
        run.Enter("");
        Assert.False(Dialogs.IsOpen);

        run.Enter("12345678");
        Assert.Equal((DialogKind.Choice, Title, "连接失败"), (Dialogs.CurrentKind, Dialogs.CurrentTitle, Dialogs.CurrentMessage));
        Assert.Equal("", field.text);
        Dialogs.Confirm();
        Assert.Equal("", code.tip.text);

        int before = changes;
        run.Enter("87654321");
        Assert.False(Dialogs.IsOpen);
        Assert.Equal(("连接失败", ""), (code.tip.text, field.text));
        // The field is cleared without its change event.
        Assert.Equal(before + 1, changes);
        run.Wait(1.9);
        Assert.Equal("连接失败", code.tip.text);
        run.Wait(0.2);
        Assert.Equal("", code.tip.text);

        run.Enter(access);
        Assert.True(GlobalData.Instance.AprilFoolNewGamePlus);
        Assert.Equal((DialogKind.Choice, Title, "连接成功！"), (Dialogs.CurrentKind, Dialogs.CurrentTitle, Dialogs.CurrentMessage));
        Assert.Equal("", field.text);
        Dialogs.Cancel();
        run.Wait(1);
        Assert.False(code.IsLoading);
        Assert.NotNull(SceneManager.GetSceneByName("SelectMusic"));
        Assert.Null(SceneManager.GetSceneByName("Gameplay"));

        // The code can be entered again.
        run.Enter(access);
        Assert.Equal("连接成功！", Dialogs.CurrentMessage);
        Dialogs.Confirm();
        Assert.True(run.UntilPlay());
        Assert.Equal("Cindermoth!", MusicPackData.Instance.metaData.musicName);
        Assert.False(GlobalData.Instance.ShowDialog);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "chart", "没有找到谱面" },
        { "broken chart", "谱面有错误" },
        { "meta", "没有找到谱面信息" },
        { "music", "没有找到音乐" },
        { "CP", "Background/CP）" },
        { "CPH", "Background/CPH）" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AMissingOrBrokenHiddenSongIsReportedAndTheModeStaysUsable(string without, string message)
    {
        using var run = new NimRaRun(secondStage: true);
        string broken = run.HiddenSong("Vesperquill", without);
        string whole = run.HiddenSong("Vesperquill");
        run.OpenLayer();
        var main = Main;
        main.songFolder = broken;
        var selection = MusicPackData.Instance;
        var (chart, meta) = (selection.chartData, selection.metaData);

        run.Press("MainServer");
        Assert.True(run.Host.WaitUntil(() => Dialogs.IsOpen, 20_000));
        Assert.Equal("无法载入隐藏曲目", Dialogs.CurrentTitle);
        Assert.Contains(message, Dialogs.CurrentMessage, StringComparison.Ordinal);
        Assert.Contains(run.Scene.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("event: ", StringComparison.Ordinal));
        // Nothing of the song was kept, the notice is not left armed and the screen answers again.
        Assert.False(main.IsLoading);
        Assert.False(GlobalData.Instance.ShowDialog);
        Assert.Same(chart, selection.chartData);
        Assert.Same(meta, selection.metaData);
        Assert.True(Background.Instance.gameObject.activeSelf);
        Assert.True(Scenes.SelectMusic.UIManager.Instance.group!.interactable);
        Dialogs.Close();
        run.Host.Step(2);

        main.songFolder = whole;
        run.Press("MainServer");
        Assert.True(run.UntilPlay());
        Assert.Equal("Vesperquill", selection.metaData.musicName);
    }

    [Fact]
    public void TheFirstHiddenSongsResultsLeaveTheLayerInItsSecondStageForTheRestOfTheRun()
    {
        using var run = new NimRaRun();
        string song = run.HiddenSong("Vesperquill");
        run.OpenLayer();
        Assert.Null(Code);
        var main = Main;
        main.songFolder = song;
        main.randomSource = new ScriptedDraws(0);
        run.Press("MainServer");
        run.Wait(3.05);
        Dialogs.Confirm();
        Dialogs.Confirm();
        Assert.True(run.UntilPlay());
        Assert.True(run.Host.StepUntil(() => Dialogs.IsOpen, 200));
        Dialogs.Close();
        Assert.True(run.Host.StepUntil(() => Scenes.End.UIManager.Instance?.Shown is not null && SceneManager.GetSceneByName("Gameplay") is null, 60 * 10));
        Assert.True(GlobalData.Instance.AprilFool);

        // Continue: song selection again, and the layer in its second stage.
        run.Scene.Click("Continue");
        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is not null && SceneManager.GetSceneByName("End") is null, 120));
        run.Host.Step(40);
        Assert.False(Layer.IsShown);
        run.OpenLayer();
        Assert.NotNull(Code);
        Assert.All(Servers, s => Assert.True(s.@lock!.gameObject.activeInHierarchy));

        // Another visit of song selection in the same run: still the second stage.
        run.Scene.Open();
        run.OpenLayer();
        Assert.NotNull(Code);
        Assert.Equal("无法连接", Servers[1].tip.text);
    }

    [Fact]
    public void ClosingTheLayerDuringAnAttemptDropsItAndEscClosesTheLayerBeforeTheScreenTakesKeysAgain()
    {
        using var run = new NimRaRun();
        run.OpenLayer();
        var main = Main;
        main.randomSource = new ScriptedDraws(99);
        run.Press("MainServer");
        run.Wait(1);
        run.Press("Close");
        Assert.False(Layer.IsShown);
        run.Wait(3);
        Assert.False(Dialogs.IsOpen);
        run.OpenLayer();
        Assert.Equal(("", false), (main.tip.text, main.isBusy));
        run.Press("MainServer");
        run.Wait(3.05);
        Assert.Equal(UtilityCode.Language.Instance.Get(NimRaItem.FailedTurns[0].message), Dialogs.CurrentMessage);
        run.Scene.Press(Key.Escape);
        // Esc answered the dialog, not the layer.
        Assert.False(Dialogs.IsOpen);
        Assert.True(Layer.IsShown);

        // The screen's keys wait while the layer is shown: Enter does not start a play.
        run.Scene.Press(Key.Enter);
        Assert.False(Select.SelectScene.PlayButton.IsLoading);
        run.Scene.Press(Key.Escape);
        Assert.False(Layer.IsShown);
        Assert.False(Dialogs.IsOpen);
        run.Host.Step();
        run.Scene.Press(Key.Escape);
        Assert.Equal("退出游戏", Dialogs.CurrentTitle);
    }
}
