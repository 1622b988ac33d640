using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Tools;
using Manager;
using Xunit.Abstractions;

namespace Framebeat.Game.Tests.Play;

/// <summary>Plays by the keyboard alone: each key a finger of its own, put on the note nearest its hit time.</summary>
[Collection(GameplayCollection.Name)]
public class KeyFingerTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> ShippedCharts() => ShippedChartsAutoplayTests.Charts();

    [Theory]
    [MemberData(nameof(ShippedCharts))]
    public void EveryShippedChartPlayedByKeysAtTheHitTimesEndsAllPerfect(string song, string hard)
    {
        var (chart, meta) = TestCharts.Shipped(song, hard);
        using var play = new PlayRun(chart, meta, new Settings { musicVolume = 1 });
        var keys = new KeyPlayer();
        play.Host.Runtime.Input.Keyboard = keys;

        Assert.True(play.Host.StepUntil(() => GameController.Instance.isLoading, maxFrames: (int)((meta.musicLength + 5) * 60), realTimeoutMs: 120_000));

        var g = play.Score;
        output.WriteLine($"{song} {hard}: {keys.Planned} notes, at most {keys.MostDown} keys down; P {g.Perfect} G {g.Good} B {g.Bad} M {g.Miss}");
        Assert.Equal(meta.trueNoteCount, keys.Planned);
        Assert.Equal((meta.trueNoteCount, 0, 0, 0), (g.Perfect, g.Good, g.Bad, g.Miss));
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(-0.1)]
    public void KeysATenthOffGiveTheGoodsTheWindowsPredict(double offset)
    {
        using var run = new PlayRun();
        var keys = new KeyPlayer(offset);
        run.Host.Runtime.Input.Keyboard = keys;
        Assert.True(run.PlayToEnd());

        // Taps, points and holds are judged by the time of the press; drags, flicks and full flicks only need the
        // finger while they are candidates, so they stay Perfect.
        int timed = keys.Log.Count(p => p.kind is NoteType.Tap or NoteType.Point or NoteType.Hold);
        foreach (var (hit, press, kind) in keys.Log)
        {
            if (kind is NoteType.Tap or NoteType.Point or NoteType.Hold)
            {
                Assert.InRange(Math.Abs((float)press - hit), 0.066, 0.124);
            }
        }
        var g = run.Score;
        Assert.Equal((timed, 0, 0), (g.Good, g.Bad, g.Miss));
        Assert.Equal(offset > 0 ? (0, timed) : (timed, 0), (g.EarlyGood, g.LateGood));
        Assert.Equal(run.Meta.trueDragCount + run.Meta.trueFlickCount + run.Meta.trueFullFlickCount, g.Perfect);
    }

    [Fact]
    public void SwitchedOffInTheSettingsTheKeysTakeNothing()
    {
        var settings = PlayRun.TestSettings();
        settings.disableKeyFingers = true;
        using var run = new PlayRun(settings: settings);
        run.Host.Runtime.Input.Keyboard = new KeyPlayer();
        Assert.True(run.PlayToEnd());
        Assert.Equal(run.Meta.trueNoteCount, run.Score.Miss);
    }

    [Fact]
    public void AKeyWithNoNoteNearGoesDownAtTheMouseAndPressesNoButton()
    {
        var chart = TestCharts.Boxes(TestCharts.StaticBox(0.5f, 0.5f, [TestCharts.N(NoteType.Tap, 4f)]));
        using var run = new PlayRun(chart: chart, meta: TestCharts.Meta(chart, length: 8f), flow: true);
        Assert.True(run.StepTo(2.0));
        var pause = (Framebeat.Engine.UI.RectTransform)Framebeat.Engine.GameObject.Find("Pause")!.transform;
        var p = pause.TransformPoint(new System.Numerics.Vector3(pause.rect.center, 0));
        run.Host.Runtime.Input.MousePosition = new System.Numerics.Vector2(p.X, p.Y);

        run.Keys.Hold(Framebeat.Engine.Input.Key.K);
        run.Host.Step();
        var touch = Assert.Single(run.Host.Runtime.Input.Touches.ToArray());
        Assert.Equal((p.X, p.Y), (touch.position.X, touch.position.Y));
        run.Keys.Release(Framebeat.Engine.Input.Key.K);
        run.Host.Step(3);
        Assert.False(UIManager.Instance.pauseCanvas!.activeSelf);
        Assert.Equal(0, run.Score.tapPerfect + run.Score.tapMiss);
    }

    [Fact]
    public void AHoldPassesToTheKeyOfItsChordThatStaysDown()
    {
        // A hold and a tap at once, the hold first on the line: the first key goes to the hold, the second (pressed a
        // frame later) to the tap; it is the second that stays down.
        var chart = TestCharts.Boxes(TestCharts.StaticBox(0.5f, 0.5f,
            [TestCharts.N(NoteType.Hold, 3f, 0.5f, hold: 1f), TestCharts.N(NoteType.Tap, 3f, -0.5f)]));
        using var run = new PlayRun(chart: chart, meta: TestCharts.Meta(chart, length: 5f));
        Assert.True(run.StepTo(3.0 - (1.0 / 60)));
        run.Keys.Hold(Framebeat.Engine.Input.Key.A);
        run.Host.Step();
        run.Keys.Hold(Framebeat.Engine.Input.Key.L);
        run.Host.Step();
        run.Keys.Release(Framebeat.Engine.Input.Key.A);
        Assert.True(run.StepTo(4.1));
        run.Keys.Release(Framebeat.Engine.Input.Key.L);
        Assert.True(run.PlayToEnd());
        Assert.Equal((1, 1, 0), (run.Score.holdPerfect, run.Score.tapPerfect, run.Score.Miss));
    }

    [Theory]
    [InlineData(null, "A", true)]           // the shipped keys
    [InlineData("F,J", "J", true)]          // a key the player chose
    [InlineData("F,J", "A", false)]         // a shipped key the player's choice left out
    [InlineData(null, "pad:A", true)]       // the gamepad's buttons are fingers as the keys are
    [InlineData("F,J", "pad:RightShoulder", true)]
    public void TheChosenKeysAndTheGamepadsButtonsAreTheFingers(string? chosen, string press, bool hits)
    {
        var settings = PlayRun.TestSettings();
        if (chosen is not null)
        {
            settings.controls.fingers = [.. chosen.Split(',')];
        }
        var chart = TestCharts.Boxes(TestCharts.StaticBox(0.5f, 0.5f, [TestCharts.N(NoteType.Tap, 3f)]));
        using var run = new PlayRun(chart: chart, meta: TestCharts.Meta(chart, length: 5f), settings: settings);
        var pad = new TestGamepad();
        run.Host.Runtime.Input.Gamepad = pad;
        Assert.True(run.StepTo(3.0 - (1.0 / 60)));
        if (press.StartsWith("pad:", StringComparison.Ordinal))
        {
            var button = Enum.Parse<Framebeat.Engine.Input.GamepadButton>(press[4..]);
            pad.Down.Add(button);
            run.Host.Step(2);
            pad.Down.Remove(button);
        }
        else
        {
            var key = Enum.Parse<Framebeat.Engine.Input.Key>(press);
            run.Keys.Hold(key);
            run.Host.Step(2);
            run.Keys.Release(key);
        }
        Assert.True(run.PlayToEnd());
        Assert.Equal(hits ? (1, 0) : (0, 1), (run.Score.tapPerfect, run.Score.Miss));
    }
}
