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
using static Framebeat.Game.Tests.Play.TestCharts;

namespace Framebeat.Game.Tests.Play;

/// <summary>Pausing and resuming a play by the buttons, Esc and the window's focus.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class PauseTests
{
    private static (PlayRun run, Fingers fingers, Keys keys) Open(bool autoplay = false)
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3f)]));
        var run = new PlayRun(chart: chart, meta: Meta(chart), flow: true, configure: a => a.archiveData.settings.autoPlay = autoplay);
        var fingers = new Fingers();
        run.Host.Runtime.Input.AddSource(fingers);
        var keys = new Keys();
        run.Host.Runtime.Input.Keyboard = keys;
        return (run, fingers, keys);
    }

    private static Vector2 Centre(string name)
    {
        var rect = (RectTransform)GameObject.Find(name)!.transform;
        var p = rect.TransformPoint(new Vector3(rect.rect.center, 0));
        return new Vector2(p.X, p.Y);
    }

    private static void Click(PlayRun run, Fingers fingers, string name)
    {
        var at = Centre(name);
        fingers.Down(900, at);
        run.Host.Step();
        fingers.Up(900);
        run.Host.Step(2);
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
        var (run, fingers, _) = Open();
        using var _r = run;
        Assert.True(run.StepTo(2.9));
        Click(run, fingers, "Pause");
        Assert.True(Paused);
        Assert.False(SpeckleManager.Instance.enabled);
        double frozen = run.CurrentTime;

        // A press on the note while paused reaches nothing; the clock does not move.
        fingers.Down(1, OnNote());
        run.Host.Step(90);
        fingers.Up(1);
        run.Host.Step();
        Assert.Equal(frozen, run.CurrentTime);
        Assert.Single(SpeckleManager.Instance.allLineNoteControllers[0].ariseOnlineNotes);

        // Resume counts down three seconds first, the clock, music and touches still stopped.
        Click(run, fingers, "Back2Game");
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
        fingers.Down(2, OnNote());
        run.Host.Step(2);
        fingers.Up(2);
        run.PlayToEnd();
        Assert.Equal(1, run.Score.tapPerfect);
    }

    [Fact]
    public void ThePauseButtonAndEscDoNothingDuringTheFirstSecondsOfTheScene()
    {
        var (run, fingers, keys) = Open();
        using var _r = run;
        run.Host.Step(30);
        Click(run, fingers, "Pause");
        keys.Press(run, Key.Escape);
        Assert.False(Paused);

        run.Host.Step(70);
        keys.Press(run, Key.Escape);
        Assert.True(Paused);
        double frozen = run.CurrentTime;
        run.Host.Step(10);
        Assert.Equal(frozen, run.CurrentTime);
        keys.Press(run, Key.Escape);
        Assert.False(Paused);
        run.Host.Step(180);
        Assert.True(run.CurrentTime > frozen);
    }

    [Fact]
    public void PausingDuringTheResumeCountdownCancelsIt()
    {
        var (run, fingers, keys) = Open();
        using var _r = run;
        Assert.True(run.StepTo(1.0));
        keys.Press(run, Key.Escape);
        double frozen = run.CurrentTime;
        Click(run, fingers, "Back2Game");
        run.Host.Step(60);
        Assert.True(ResumeCountdown.Instance.IsRunning);

        keys.Press(run, Key.Escape);
        Assert.True(Paused);
        Assert.False(ResumeCountdown.Instance.IsRunning);
        run.Host.Step(300);
        Assert.Equal(frozen, run.CurrentTime);
        Assert.False(SpeckleManager.Instance.enabled);

        // The pause button works during the countdown too.
        Click(run, fingers, "Back2Game");
        run.Host.Step(30);
        Click(run, fingers, "Pause");
        Assert.True(Paused);
        run.Host.Step(300);
        Assert.Equal(frozen, run.CurrentTime);
    }

    [Fact]
    public void WithNoCountdownResumeRunsOnAtOnce()
    {
        var (run, fingers, _) = Open();
        using var _r = run;
        Assert.True(run.StepTo(1.0));
        ResumeCountdown.Instance.countdownTime = 0;
        Click(run, fingers, "Pause");
        double frozen = run.CurrentTime;
        Click(run, fingers, "Back2Game");
        Assert.False(Paused);
        Assert.True(SpeckleManager.Instance.enabled);
        Assert.True(run.CurrentTime > frozen);
    }

    [Fact]
    public void RetryOnThePauseScreenStartsThePlayOver()
    {
        var (run, fingers, _) = Open();
        using var _r = run;
        Assert.True(run.StepTo(3.5));
        Assert.Equal(1, run.Score.tapMiss);
        var first = GameController.Instance;
        Click(run, fingers, "Pause");
        Click(run, fingers, "Retry");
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
        var (run, _, _) = Open();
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
        var (run, fingers, _) = Open(autoplay: true);
        using var _r = run;
        Assert.True(run.StepTo(1.0));
        Assert.False(SpeckleManager.Instance.enabled);
        Click(run, fingers, "Pause");
        Click(run, fingers, "Back2Game");
        run.Host.Step(200);
        Assert.False(Paused);
        Assert.False(SpeckleManager.Instance.enabled);
        run.PlayToEnd();
        Assert.Equal(1, run.Score.tapPerfect);
    }

    /// <summary>A keyboard whose keys a test presses for one frame.</summary>
    internal sealed class Keys : IKeyboardSource
    {
        private readonly HashSet<Key> down = new();

        public void Hold(Key key) => down.Add(key);

        public void Release(Key key) => down.Remove(key);

        public void Press(PlayRun run, Key key)
        {
            down.Add(key);
            run.Host.Step();
            down.Remove(key);
            run.Host.Step();
        }

        public void Down(Key key) => down.Add(key);

        public void Up(Key key) => down.Remove(key);

        public bool IsDown(Key key) => down.Contains(key);

        public void TakeTypedText(StringBuilder into)
        {
        }
    }
}
