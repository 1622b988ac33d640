using System.Numerics;
using System.Text;
using Controller;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Manager;
using Scenes.Gameplay;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Play;

/// <summary>Pausing and resuming a play by the buttons, Esc and the window's focus.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class PauseTests
{
    private static PlayRun Open(bool autoplay = false)
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3f)]));
        return new PlayRun(chart: chart, meta: Meta(chart, length: 8f), flow: true, configure: a => a.archiveData.settings.autoPlay = autoplay);
    }

    private static Vector2 OnNote()
    {
        var line = SpeckleManager.Instance.allLineNoteControllers[0];
        var s = Camera.main!.WorldToScreenPoint(line.transform.TransformPoint(Vector3.Zero));
        return new Vector2(s.X, s.Y);
    }

    private static bool Paused => UIManager.Instance.pauseCanvas!.activeSelf;

    [Fact]
    public void PauseFreezesTheClockAndTheTouchesAndResumeRunsOn()
    {
        var run = Open();
        using var _r = run;
        Assert.True(run.StepTo(2.9));
        run.Click("Pause");
        Assert.True(Paused);
        Assert.False(SpeckleManager.Instance.enabled);
        double frozen = run.CurrentTime;

        // A press on the note while paused reaches nothing; the clock does not move.
        run.Fingers.Down(1, OnNote());
        run.Host.Step(90);
        run.Fingers.Up(1);
        run.Host.Step();
        Assert.Equal(frozen, run.CurrentTime);
        Assert.Single(SpeckleManager.Instance.allLineNoteControllers[0].ariseOnlineNotes);

        // Resume counts down three seconds first, the clock, music and touches still stopped.
        run.Click("Back2Game");
        Assert.False(Paused);
        Assert.True(ResumeCountdown.Instance.IsRunning, $"remaining {ResumeCountdown.Instance.Remaining} time {ResumeCountdown.Instance.countdownTime} clock {run.CurrentTime} frozen {frozen} touches {SpeckleManager.Instance.enabled}");
        Assert.Equal("3", ResumeCountdown.Instance.label!.text);
        run.Host.Step(150);
        Assert.Equal("1", ResumeCountdown.Instance.label!.text);
        Assert.Equal(frozen, run.CurrentTime);
        Assert.False(SpeckleManager.Instance.enabled);
        Assert.False(AssetManager.Instance.musicPlayer.musicPlayer.isPlaying);
        run.Host.Step(31);
        Assert.False(ResumeCountdown.Instance.IsRunning);
        Assert.False(ResumeCountdown.Instance.label!.enabled);
        Assert.True(SpeckleManager.Instance.enabled);
        Assert.True(run.CurrentTime > frozen);
        Assert.True(run.StepTo(2.99));
        run.Fingers.Down(2, OnNote());
        run.Host.Step(2);
        run.Fingers.Up(2);
        run.PlayToEnd();
        Assert.Equal(1, run.Score.tapPerfect);
    }

    [Fact]
    public void ThePauseButtonAndEscDoNothingDuringTheFirstSecondsOfTheScene()
    {
        var run = Open();
        using var _r = run;
        run.Host.Step(30);
        run.Click("Pause");
        run.Press(Key.Escape);
        Assert.False(Paused);
        Assert.DoesNotContain(run.Messages, l => l.StartsWith("pause: ", StringComparison.Ordinal));

        run.Host.Step(70);
        run.Press(Key.Escape);
        Assert.True(Paused);
        Assert.Equal(["pause: the pause button answers", "pause: the play is paused"], run.Messages.Where(l => l.StartsWith("pause: ", StringComparison.Ordinal)));
        double frozen = run.CurrentTime;
        run.Host.Step(10);
        Assert.Equal(frozen, run.CurrentTime);
        run.Press(Key.Escape);
        Assert.False(Paused);
        run.Host.Step(180);
        Assert.True(run.CurrentTime > frozen);
    }

    [Fact]
    public void PausingDuringTheResumeCountdownCancelsIt()
    {
        var run = Open();
        using var _r = run;
        Assert.True(run.StepTo(1.0));
        run.Press(Key.Escape);
        double frozen = run.CurrentTime;
        run.Click("Back2Game");
        run.Host.Step(60);
        Assert.True(ResumeCountdown.Instance.IsRunning);

        run.Press(Key.Escape);
        Assert.True(Paused);
        Assert.False(ResumeCountdown.Instance.IsRunning);
        run.Host.Step(300);
        Assert.Equal(frozen, run.CurrentTime);
        Assert.False(SpeckleManager.Instance.enabled);

        // The pause button works during the countdown too.
        run.Click("Back2Game");
        run.Host.Step(30);
        run.Click("Pause");
        Assert.True(Paused);
        run.Host.Step(300);
        Assert.Equal(frozen, run.CurrentTime);
    }

    [Fact]
    public void WithNoCountdownResumeRunsOnAtOnce()
    {
        var run = Open();
        using var _r = run;
        Assert.True(run.StepTo(1.0));
        ResumeCountdown.Instance.countdownTime = 0;
        run.Click("Pause");
        double frozen = run.CurrentTime;
        run.Click("Back2Game");
        Assert.False(Paused);
        Assert.True(SpeckleManager.Instance.enabled);
        Assert.True(run.CurrentTime > frozen);
    }

    [Fact]
    public void RetryOnThePauseScreenStartsThePlayOver()
    {
        var run = Open();
        using var _r = run;
        Assert.True(run.StepTo(3.5));
        Assert.Equal(1, run.Score.tapMiss);
        var first = GameController.Instance;
        run.Click("Pause");
        run.Click("Retry");
        Assert.True(run.Host.StepUntil(() => GameController.Instance is { } g && !ReferenceEquals(g, first), 60));
        Assert.False(Framebeat.Engine.Object.Alive(first));
        Assert.Equal(0, run.Score.Miss);
        Assert.Equal(0, run.CurrentTime);
        Assert.False(Paused);
        run.PlayToEnd();
        Assert.Equal(1, run.Score.tapMiss);
    }

    [Fact]
    public void LosingFocusPausesOnlyOncePlayHasStarted()
    {
        var run = Open();
        using var _r = run;
        run.Host.Step(30);
        run.Host.Runtime.NotifyFocus(false);
        run.Host.Runtime.NotifyFocus(true);
        Assert.False(Paused);
        Assert.True(run.StepTo(1.0));
        run.Host.Runtime.NotifyFocus(false);
        Assert.True(Paused);
        run.Host.Runtime.NotifyFocus(true);
        Assert.True(Paused);
    }

    [Fact]
    public void ResumingUnderAutoplayLeavesTheTouchesOff()
    {
        var run = Open(autoplay: true);
        using var _r = run;
        Assert.True(run.StepTo(1.0));
        Assert.False(SpeckleManager.Instance.enabled);
        run.Click("Pause");
        run.Click("Back2Game");
        run.Host.Step(200);
        Assert.False(Paused);
        Assert.False(SpeckleManager.Instance.enabled);
        run.PlayToEnd();
        Assert.Equal(1, run.Score.tapPerfect);
    }
}
