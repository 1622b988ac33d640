using System.Numerics;
using Controller;
using Data.Enumerate;
using Framebeat.Engine.Rendering;
using Manager;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Play;

/// <summary>Touches on charts whose boxes stand still: which note hears which touch.</summary>
[Collection(Framebeat.Game.Tests.Gameplay.GameplayCollection.Name)]
public class TouchTrackingSceneTests
{
    private static Vector2 Screen(LineNoteController line, float x, float y = 0f)
    {
        var world = line.transform.TransformPoint(new Vector3(x, y, 0f));
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static LineNoteController Line(int i) => SpeckleManager.Instance.allLineNoteControllers[i];

    private static (PlayRun run, Fingers fingers) Open(Data.ChartData.ChartData chart, double until)
    {
        var run = new PlayRun(chart: chart, meta: Meta(chart, length: 8f));
        var fingers = new Fingers();
        run.Host.Runtime.Input.AddSource(fingers);
        Assert.True(run.StepTo(until));
        return (run, fingers);
    }

    [Fact]
    public void ATouchBetweenTwoBandsReachesNeitherLine()
    {
        var chart = Boxes(StaticBox(0.5f, 0.3f, [N(NoteType.Tap, 3f)]), StaticBox(0.5f, 0.7f, [N(NoteType.Tap, 3f)]));
        var (run, fingers) = Open(chart, 2.98);
        using var _ = run;
        var a = Line(0).transform.position;
        var b = Line(1).transform.position;
        var middle = Camera.main!.WorldToScreenPoint((a + b) / 2f);
        var between = new Vector2(middle.X, middle.Y);
        var world = Camera.main.ScreenToWorldPoint(new Vector3(between, 0f));
        Assert.False(Line(0).SpeckleInThisLine(new Vector2(world.X, world.Y)));
        Assert.False(Line(1).SpeckleInThisLine(new Vector2(world.X, world.Y)));

        fingers.Down(1, between);
        run.Host.Step(2);
        fingers.Up(1);
        run.PlayToEnd();
        Assert.Equal(2, run.Score.tapMiss);
    }

    [Fact]
    public void ATouchInTwoBandsJudgesTheEarliestNoteOfEitherLine()
    {
        // Two lines on top of each other: the second line's note comes first in time.
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3.0f)]), StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 2.96f)]));
        var (run, fingers) = Open(chart, 2.97);
        using var _ = run;
        fingers.Down(1, Screen(Line(0), 0f));
        run.Host.Step();
        Assert.Single(Line(0).ariseOnlineNotes);
        Assert.Empty(Line(1).ariseOnlineNotes);
        Assert.Equal(1, run.Score.tapPerfect);
    }

    [Fact]
    public void OneBeginningTouchJudgesOneOfTwoTapsAtOneTimeTheLaterLines()
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3f)]), StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3f)]));
        var (run, fingers) = Open(chart, 2.99);
        using var _ = run;
        fingers.Down(1, Screen(Line(0), 0f));
        run.Host.Step();
        Assert.Single(Line(0).ariseOnlineNotes);
        Assert.Empty(Line(1).ariseOnlineNotes);
        fingers.Up(1);
        run.PlayToEnd();
        Assert.Equal((1, 1), (run.Score.tapPerfect, run.Score.tapMiss));
    }

    [Fact]
    public void ABeginningTouchDoesNotJudgeADragButTheNextFrameDoes()
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Drag, 3f)]));
        var (run, fingers) = Open(chart, 2.9);
        using var _ = run;
        fingers.Down(1, Screen(Line(0), 0f));
        run.Host.Step();
        var drag = Assert.Single(Line(0).ariseOnlineNotes);
        Assert.False(drag.isJudged);
        run.Host.Step();
        Assert.True(drag.isJudged);
        run.PlayToEnd();
        Assert.Equal(1, run.Score.dragPerfect);
    }

    [Theory]
    [InlineData(0.5f, 1, 0)]
    [InlineData(2.0f, 0, 1)]
    public void AFlickNeedsAMovementAboveTheThresholdEveryFrame(float stepsOfThreshold, int misses, int perfects)
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Flick, 3f)]));
        var (run, fingers) = Open(chart, 2.92);
        using var _ = run;
        var line = Line(0);
        float step = MathF.Sqrt(ValueManager.Instance.flickRange) * stepsOfThreshold;
        // The step is in world units; the line's local unit is larger than a world unit when the box is scaled up.
        float worldPerLocal = Vector3.Distance(line.transform.TransformPoint(Vector3.Zero), line.transform.TransformPoint(Vector3.UnitX));
        float x = -0.2f;
        fingers.Down(1, Screen(line, x));
        for (int i = 0; i < 14; i++)
        {
            run.Host.Step();
            x += step / worldPerLocal;
            fingers.Move(1, Screen(line, x));
        }
        fingers.Up(1);
        run.PlayToEnd();
        Assert.Equal((misses, perfects), (run.Score.flickMiss, run.Score.flickPerfect));
    }

    [Fact]
    public void TouchesBeyondTheTrackedCountAreIgnored()
    {
        var chart = Boxes(StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3f)]), StaticBox(0.5f, 0.5f, [N(NoteType.Tap, 3.5f)]));
        var (run, fingers) = Open(chart, 2.9);
        using var _ = run;
        int max = SpeckleManager.Instance.speckles.Length;
        Assert.True(max > 0);
        // Fill every tracked slot with fingers far from the line, then press the first note with one more.
        for (int i = 0; i < max; i++)
        {
            fingers.Down(10 + i, new Vector2(5 + i, 5));
        }
        run.Host.Step();
        Assert.True(run.StepTo(2.99));
        fingers.Down(1, Screen(Line(0), 0f));
        run.Host.Step(2);
        fingers.Up(1);
        // With a slot free again, the same press reaches the second note.
        fingers.Up(10);
        run.Host.Step();
        Assert.True(run.StepTo(3.49));
        fingers.Down(2, Screen(Line(1), 0f));
        run.Host.Step(2);
        run.PlayToEnd();
        Assert.Equal((1, 1), (run.Score.tapMiss, run.Score.tapPerfect));
    }
}
