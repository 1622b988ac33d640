using System.Numerics;
using Controller;
using Data.ChartData;
using Data.Enumerate;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>The box's list rule, and the box placed where the chart has it at each step's time.</summary>
[Collection(GameplayCollection.Name)]
public sealed class BoxTests
{
    [Theory]
    [InlineData(1f, 7f)]      // before the first event: the default is kept
    [InlineData(3f, 2f)]      // inside the first event
    [InlineData(4.5f, 3f)]    // between events: the earlier one's end value
    [InlineData(6f, -0.0001f)] // after an event that ends at 0
    [InlineData(8f, 5f)]      // a zero-length event at its start: its end value
    [InlineData(8.0001f, 5f)]
    public void AnEventListGivesTheDefaultBeforeItsFirstEventAndTheLastEndedValueBetweenEvents(float t, float expected)
    {
        Event[] events = [Ev(2, 4, 1, 3), Ev(5, 5.5f, 1, 0), Ev(8, 8, 9, 5)];
        Assert.Equal(expected, BoxController.CalculateCurrentValue(events, events.Length, t, 7f), 4);
    }

    [Fact]
    public void SquareFollowsTheEventsAtEachStepsTimeAndABoxAtRestIsWrittenOnce()
    {
        var events = Rest();
        events.scaleX = [Ev(2, 4, 1, 3)];
        events.scaleY = [Ev(0, 0, 2, 2)];
        var chart = OneLine([N(NoteType.Tap, 30)], events: events);
        using var play = new PlayRun(chart, Meta(chart));
        var box = play.Box(0);

        play.StepAt(1);
        Assert.Equal(1f, box.currentScaleX);
        Assert.Equal(1f, box.squarePosition.localScale.X);
        Assert.Equal(2f, box.squarePosition.localScale.Y);

        play.StepAt(3);
        Assert.Equal(2f, box.currentScaleX, 4);
        Assert.Equal(2f, box.squarePosition.localScale.X, 4);
        play.StepAt(5);
        Assert.Equal(3f, box.currentScaleX, 4);
        Assert.Equal(3f, box.squarePosition.localScale.X, 4);

        // Fineness keeps the frame's thickness: (2 − f/sx, f/sy) and (f/sy + 2, f/sx).
        float f = box.boxFineness;
        Assert.Equal(new Vector2(2 - f / 3, f / 2), box.horizontalFineness);
        Assert.Equal(new Vector2(f / 2 + 2, f / 3), box.verticalFineness);

        int writes = box.SceneWrites;
        play.StepAt(5);
        play.StepAt(6);
        play.StepAt(7);
        Assert.Equal(writes, box.SceneWrites);
    }

    [Fact]
    public void BoxesGetSortSeedsByIndexAndTheirMasksCoverTheirBand()
    {
        var chart = OneLine([N(NoteType.Tap, 30)]);
        chart.boxes = [chart.boxes[0], chart.boxes[0], chart.boxes[0]];
        using var play = new PlayRun(chart, Meta(chart));
        int order = Manager.ValueManager.Instance.noteRendererOrder;
        for (int i = 0; i < 3; i++)
        {
            var box = play.Box(i);
            Assert.Equal(order * i, box.sortSeed);
            Assert.Equal(order * i, box.spriteRenderers[4].sortingOrder);
            Assert.Equal(order * i + order - 1, box.spriteMask!.frontSortingOrder);
            Assert.Equal(order * i - 1, box.spriteMask.backSortingOrder);
        }
    }
}
