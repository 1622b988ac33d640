using Controller;
using Data.ChartData;
using Data.Enumerate;
using Manager;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>How many copies a play's pools are filled with before it runs, from its chart.</summary>
[Collection(GameplayCollection.Name)]
public sealed class PoolPlanTests
{
    private static readonly PoolPlanSettings Settings = new(PlaySpeed: 1f, HitSounds: true, HoldEffectInterval: 0.15f, Fingers: 10, LinesPerBox: 4, FrameSlack: 0.1f, CopyLimit: 6000);

    private static Note[] Every(float spacing, NoteType kind, int count, float from = 3f, NoteEffect effect = NoteEffect.CommonEffect)
        => Enumerable.Range(0, count).Select(i => N(kind, from + i * spacing, effect: effect)).ToArray();

    /// <summary>
    /// A line scrolling one unit a second shows a note from about 2 s before its hit time until 0.15 s after it, plus a long
    /// frame: notes 0.5 s apart are five in view at once, 1 s apart three, 3 s apart one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 3)]
    [InlineData(3f, 1)]
    public void ANotePoolHoldsTheMostNotesOfItsKindInViewTogether(float spacing, int expected)
    {
        var chart = OneLine(Every(spacing, NoteType.Tap, 20), offline: Every(spacing, NoteType.Drag, 20));
        var plan = PoolPlan.Compute(chart, Settings);
        var line = plan.Line(chart.boxes[0].lines[0])!;

        Assert.Equal(expected, line.online[(int)NoteType.Tap]);
        Assert.Equal(expected, line.offline[(int)NoteType.Drag]);
        Assert.Equal(0, line.online[(int)NoteType.Drag] + line.offline[(int)NoteType.Tap]);
        Assert.Equal((expected, expected), (line.onlineInView, line.offlineInView));
    }

    [Fact]
    public void AHoldStaysInItsPoolUntilItsEndAndKindsAreCountedApart()
    {
        // Holds of 4 s, 1 s apart: each is in view from 2 s before its hit time to its end, so six at once; the taps between them one at a time.
        var notes = Every(1f, NoteType.Hold, 10).Select(n => { n.holdTime = 4f; return n; }).Concat(Every(5f, NoteType.Tap, 3, from: 3.5f)).OrderBy(n => n.hitTime).ToArray();
        var chart = OneLine(notes);
        var line = PoolPlan.Compute(chart, Settings).Line(chart.boxes[0].lines[0])!;

        Assert.Equal(7, line.online[(int)NoteType.Hold]);
        Assert.Equal(1, line.online[(int)NoteType.Tap]);
        Assert.Equal(8, line.onlineInView);
    }

    /// <summary>Ten notes struck together: ten effects and ten sounds at once, three ripples on the box for the three that ask for one.</summary>
    [Fact]
    public void FeedbackPoolsHoldTheMostHitsWithinALifetime()
    {
        var notes = Enumerable.Range(0, 10).Select(i => N(NoteType.Tap, 5f, x: -0.9f + 0.2f * i, effect: NoteEffect.CommonEffect | (i < 3 ? NoteEffect.Ripple : 0)))
            .Append(N(NoteType.Tap, 9f)).ToArray();
        var chart = OneLine(notes);

        var plan = PoolPlan.Compute(chart, Settings);
        var silent = PoolPlan.Compute(chart, Settings with { HitSounds = false });

        Assert.Equal((10, 10, 3), (plan.HitEffects, plan.HitSounds, plan.Ripples(chart.boxes[0])));
        Assert.Equal(0, silent.HitSounds);
    }

    [Fact]
    public void AHeldHoldRepeatsItsEffectAndLeavesRoomForTheFingers()
    {
        // One hold of 1.5 s: its press and a repeat every 0.15 s, of which the 0.6 s lifetime (widened by the timing spread and a
        // long frame) holds seven; a finger may press a held hold again, so the fingers are added.
        var hold = N(NoteType.Hold, 5f, hold: 1.5f, effect: NoteEffect.CommonEffect);
        var plan = PoolPlan.Compute(OneLine([hold]), Settings);

        Assert.Equal(7 + Settings.Fingers, plan.HitEffects);
        Assert.Equal(1, plan.HitSounds);

        // Each finger may press it again several times within a lifetime: room for every one of those presses, ripples too.
        var ripple = N(NoteType.Hold, 5f, hold: 1.5f, effect: NoteEffect.CommonEffect | NoteEffect.Ripple);
        var chart = OneLine([ripple]);
        var pressedAgain = PoolPlan.Compute(chart, Settings with { PressesPerFinger = 3 });
        Assert.Equal(7 + (3 * Settings.Fingers), pressedAgain.HitEffects);
        Assert.Equal(PoolPlan.Compute(chart, Settings).Ripples(chart.boxes[0]) + (2 * Settings.Fingers), pressedAgain.Ripples(chart.boxes[0]));
    }

    /// <summary>A text stays for its length in game time: at twice the speed it covers twice the chart time.</summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 2)]
    public void ChartTextsShownTogetherFollowThePlaySpeed(float speed, int expected)
    {
        var chart = OneLine([N(NoteType.Tap, 3f)]);
        chart.texts = [new Text { startTime = 0f, endTime = 4f, text = "a" }, new Text { startTime = 6f, endTime = 7f, text = "b" }];

        Assert.Equal(expected, PoolPlan.Compute(chart, Settings with { PlaySpeed = speed }).Texts);
    }

    [Fact]
    public void PastTheCopyLimitEveryPoolGetsTheSameShare()
    {
        var chart = OneLine(Every(0.05f, NoteType.Tap, 400), offline: Every(0.05f, NoteType.Flick, 400));
        var full = PoolPlan.Compute(chart, Settings);
        var capped = PoolPlan.Compute(chart, Settings with { CopyLimit = full.Needed / 4 });
        var line = capped.Line(chart.boxes[0].lines[0])!;
        var fullLine = full.Line(chart.boxes[0].lines[0])!;

        Assert.Equal(full.Needed, capped.Needed);
        Assert.InRange(capped.Copies, 1, full.Needed / 4);
        Assert.Equal(fullLine.online[(int)NoteType.Tap] / 4, line.online[(int)NoteType.Tap]);
    }

    /// <summary>The scene fills its pools from the plan as it is built, and a play that needs more than a pool holds still gets it.</summary>
    [Fact]
    public void TheSceneFillsItsPoolsBeforeThePlayAndTheyStillGrowPastTheirSize()
    {
        var notes = Enumerable.Range(0, 10).Select(i => N(NoteType.Tap, 5f, x: -0.9f + 0.2f * i)).ToArray();
        var chart = OneLine(notes);
        using var play = new PlayRun(chart, Meta(chart));
        var effects = HitEffectManager.Instance.hitEffect!;
        var taps = play.Box(0).decideLineControllers[0].onlineNotes[(int)NoteType.Tap];

        Assert.Equal((10, 10), (effects.PoolLength, effects.CopiesMade));
        Assert.Equal((10, 10), (taps.PoolLength, taps.CopiesMade));

        effects.pool.Clear();
        play.StepAt(4.5);
        play.Time = 5.01;
        foreach (var tap in play.Window().ariseOnlineNotes.ToArray())
        {
            tap.Judge();
        }
        Assert.Equal(20, effects.CopiesMade);
        Assert.Equal(10, play.Score.Perfect);
    }
}
