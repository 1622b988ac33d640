using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.SceneManagement;
using Framebeat.Game.Tests.Archive;
using Platform;
using Scenes.Title;

namespace Framebeat.Game.Tests.Title;

/// <summary>The title's privacy step, sign-in, age check and start gesture, on the real title scene.</summary>
public class TitleFlowTests
{
    private static readonly Vector2 Middle = new(960, 540);

    [Fact]
    public void TheFirstRunShowsThePolicyAndWritesNothingUntilAgreementAndTheSecondRunSkipsIt()
    {
        using var folder = new TempFolder();
        using (var first = new TitleRun(folder.Path))
        {
            first.Host.Step(30);
            Assert.NotNull(first.PolicyPanel);
            Assert.False(first.Login!.enabled);
            Assert.False(first.Archive.enabled);
            Assert.Empty(Directory.GetFileSystemEntries(folder.Path));

            first.SignIn();
            Assert.Null(first.PolicyPanel);
            Assert.True(File.Exists(folder.DeviceInfo));
            Assert.True(first.Start.enabled);
            Assert.Null(first.Login);
        }

        using var second = new TitleRun(folder.Path);
        // The agreement is found before the first frame is drawn: the panel never shows.
        Assert.DoesNotContain(Drawn(second), name => name == "Heading");
        Assert.Null(second.PolicyPanel);
        Assert.True(second.Archive.enabled);
        // The account kept by the first run's sign-in passes the check without a press.
        second.Host.Step(3);
        Assert.True(second.Start.enabled);
        Assert.Equal(1, second.Client.AgeChecks);
        Assert.True(second.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is not null, 10));
    }

    [Fact]
    public void RejectEndsTheRun()
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path);
        int quits = 0;
        void Count() => quits++;
        Application.quitting += Count;
        try
        {
            run.Press("Reject");
        }
        finally
        {
            Application.quitting -= Count;
        }
        Assert.True(quits > 0);
        Assert.False(File.Exists(folder.DeviceInfo));
    }

    [Theory]
    [InlineData(300f, false)]
    [InlineData(301f, true)]
    public void OnlyASwipeLongerThan300PixelsStarts(float distance, bool starts)
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path);
        run.SignIn();
        Assert.True(run.Host.StepUntil(() => run.Start.animator!.GetBool(TouchToStart.Keep), 10));

        run.Swipe(Middle, Middle + new Vector2(distance * 0.6f, distance * 0.8f));
        Assert.Equal(starts, run.Leaving);
    }

    [Fact]
    public void ATouchThatEndsWithoutABeginningIsMeasuredFromTheLastDownPosition()
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path);
        run.SignIn();
        run.Swipe(new Vector2(1000, 500), new Vector2(1100, 500));
        Assert.False(run.Leaving);

        // 200 px from the last beginning (but 1200 px from the origin): not a start.
        EndOnly(run, new Vector2(1200, 500));
        Assert.False(run.Leaving);
        EndOnly(run, new Vector2(1350, 500));
        Assert.True(run.Leaving);
    }

    [Fact]
    public void EnterStartsAndTheExitUnloadsTheTitleIntoSongSelection()
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path);
        run.SignIn();
        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName("SelectMusic") is not null, 10));
        run.Press(Key.Enter);
        Assert.True(run.Leaving);
        Assert.NotNull(SceneManager.GetSceneByName(TitleScene.SceneName));

        Assert.True(run.Host.StepUntil(() => SceneManager.GetSceneByName(TitleScene.SceneName) is null, 120));
        Assert.Equal("SelectMusic", SceneManager.GetActiveScene().name);
        Assert.True(Scenes.SelectMusic.UIManager.Instance.animator!.GetBool("Entrance"));
        Assert.True(Persistent.Canvas.Account.Instance.animator!.GetBool("Entrance"));
        // The title music outlives the title.
        Assert.NotNull(Persistent.TitleBGM.Instance);
        Assert.True(Persistent.TitleBGM.Instance.Source!.isPlaying);
    }

    [Theory]
    [InlineData("cancel", "用户取消登录", "已取消登录")]
    [InlineData("fail", "登录失败，出现异常：the TapTap service could not be reached", "登录失败：the TapTap service could not be reached")]
    public void ACancelledOrFailedSignInIsLoggedAndShownAndTheButtonStays(string outcome, string logLine, string shown)
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path, new TapTapConfig { offlineLogin = outcome });
        run.Press("Agree");
        run.Press("SignIn");

        Assert.Contains(logLine, run.Messages);
        Assert.StartsWith(shown, run.Status, StringComparison.Ordinal);
        Assert.NotNull(run.Login);
        Assert.False(run.Start.enabled);
        Assert.False(File.Exists(Path.Combine(folder.Path, new TapTapConfig().offlineAccountFile)));
    }

    [Fact]
    public void ASignInIsLoggedWithTheAccountAndKeptButTheCheckWaitsForTheNextPress()
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path);
        run.Press("Agree");
        run.Press("SignIn");

        var kept = Newtonsoft.Json.JsonConvert.DeserializeObject<TapTapAccount>(File.ReadAllText(Path.Combine(folder.Path, new TapTapConfig().offlineAccountFile)))!;
        Assert.Contains("登录成功，当前用户 ID：" + kept.unionId, run.Messages);
        Assert.Equal(0, run.Client.AgeChecks);
        Assert.False(run.Start.enabled);

        run.Press("SignIn");
        Assert.Equal(1, run.Client.AgeChecks);
        Assert.True(run.Start.enabled);
    }

    [Fact]
    public void SwitchAccountSignsOutAndStartsNoAgeCheck()
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path, new TapTapConfig { offlineComplianceCode = TapTapComplianceCodes.SWITCH_ACCOUNT });
        run.SignIn();

        Assert.Equal(0, run.Client.AgeChecks);
        Assert.False(File.Exists(Path.Combine(folder.Path, new TapTapConfig().offlineAccountFile)));
        Assert.False(run.Start.enabled);
        Assert.NotNull(run.Login);
        Assert.Equal(UtilityCode.Language.Instance.Get(run.Login!.texts.switchAccount), run.Status);
    }

    [Fact]
    public void APressWhileEarlierSignInWorkIsWaitingStillRunsTheSignIn()
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path, holdAgeCheck: true);
        run.SignIn();
        Assert.Equal(1, run.Client.AgeChecks);
        Assert.False(run.Login!.Pending.IsCompleted, "the age check is held");

        // The press finds the account and starts the compliance check again, which asks for the age range again.
        run.Press("SignIn");
        Assert.Equal(2, run.Client.AgeChecks);
        run.Client.Answer(18);
        run.Host.Step(3);
        Assert.True(run.Start.enabled);
    }

    /// <summary>
    /// Every compliance result but 1001 leads to the age check; any but 500 locks the start first. Only an adult
    /// age range arms the start; a minor, or a check that fails, leaves the title waiting with its button.
    /// </summary>
    [Theory]
    [InlineData(TapTapComplianceCodes.LOGIN_SUCCESS, 18, true)]
    [InlineData(TapTapComplianceCodes.LOGIN_SUCCESS, 17, false)]
    [InlineData(TapTapComplianceCodes.LOGIN_SUCCESS, null, false)]
    [InlineData(TapTapComplianceCodes.PERIOD_RESTRICT, 18, true)]
    [InlineData(TapTapComplianceCodes.INVALID_CLIENT_OR_NETWORK_ERROR, 16, false)]
    [InlineData(TapTapComplianceCodes.REAL_NAME_STOP, null, false)]
    public void TheAgeCheckArmsTheStartOnlyForAnAdult(int code, int? ageRange, bool armed)
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path, new TapTapConfig { offlineComplianceCode = code }, holdAgeCheck: true);
        run.SignIn();
        Assert.Equal(1, run.Client.AgeChecks);
        // A start that was armed is locked again by a restricting result while its age check runs.
        run.Start.enabled = true;
        run.Login!.LoginState(code, "");
        Assert.Equal(code == TapTapComplianceCodes.LOGIN_SUCCESS, run.Start.enabled);

        run.Start.enabled = false;
        run.Client.Answer(ageRange);
        run.Host.Step(3);
        Assert.Equal(armed, run.Start.enabled);
        Assert.Equal(armed, run.Login is null);
        Assert.Equal(armed, Persistent.TitleBGM.Instance.Source!.isPlaying);
        if (ageRange is null)
        {
            Assert.Contains(run.Messages, l => l == "TapTap: the age check failed: the compliance service timed out");
        }
    }

    [Fact]
    public void APolicyLinkOpensOnlyAnHttpOrHttpsAddress()
    {
        using var folder = new TempFolder();
        using var run = new TitleRun(folder.Path);
        var policy = GameObject.Find("Policy")!.GetComponent<Framebeat.Engine.UI.Text>()!;
        var opened = new List<string>();
        var previous = Application.UrlOpener;
        Application.UrlOpener = uri => opened.Add(uri.AbsoluteUri);
        try
        {
            Click(run, LinkPoint(policy, 1));
            Assert.Equal(["https://framebeat.example/terms"], opened);
            // Beside the links: nothing.
            Click(run, LinkPoint(policy, 0) + new Vector2(0, 200));
            Assert.Single(opened);

            policy.text = "<link=\"file:///etc/passwd\">本地文件</link>";
            Click(run, LinkPoint(policy, 0));
            Assert.Single(opened);
            Assert.Contains(run.Messages, l => l.StartsWith("Refused to open 'file:///etc/passwd'", StringComparison.Ordinal));
        }
        finally
        {
            Application.UrlOpener = previous;
        }
    }

    /// <summary>The screen point of the middle of link <paramref name="index"/>'s first run.</summary>
    private static Vector2 LinkPoint(Framebeat.Engine.UI.Text text, int index)
    {
        var run = text.Runs.First(r => r.LinkIndex == index);
        var rect = text.rectTransform.rect;
        var local = new Vector3(rect.xMin + run.X + (run.Width / 2), rect.yMax - (run.Y + (run.Height / 2)), 0);
        var world = text.transform.TransformPoint(local);
        return new Vector2(world.X, world.Y);
    }

    private static void Click(TitleRun run, Vector2 at)
    {
        run.Host.Touches.Tap(run.Host.Clock.Now + 0.001, at, finger: 6, hold: 0.03);
        run.Host.Step(4);
    }

    private static void EndOnly(TitleRun run, Vector2 at)
    {
        run.Host.Touches.Add(new ScriptedTouch(run.Host.Clock.Now + 0.001, 4, at, TouchPhase.Ended));
        run.Host.Step(2);
    }

    /// <summary>Names of the objects drawn in the last frame.</summary>
    private static List<string> Drawn(TitleRun run)
    {
        var frame = run.Host.LastFrame;
        var names = new List<string>();
        for (int i = 0; i < frame.ItemCount; i++)
        {
            if (frame.Items[i].Source0 is { } source)
            {
                names.Add(source.name);
            }
        }
        return names;
    }
}
