using Controller;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Input;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>Timing windows and the multi-frame note kinds, driven through their judge calls at chosen clock times.</summary>
[Collection(GameplayCollection.Name)]
public sealed class JudgementTests
{
    private static T Live<T>(PlayRun play, bool online = true) where T : NoteController
        => play.Window().AriseNotes(online).OfType<T>().Single();

    [Theory]
    [InlineData(0.0, NoteJudge.Perfect, true)]
    [InlineData(0.06, NoteJudge.Perfect, false)]
    [InlineData(0.07, NoteJudge.Good, false)]
    [InlineData(0.13, NoteJudge.Bad, false)]
    [InlineData(-0.14, NoteJudge.Bad, true)]
    [InlineData(-0.1, NoteJudge.Good, true)]
    public void ATapIsJudgedByItsTimeDifferenceAndScoredEarlyOrLate(double offset, NoteJudge expected, bool early)
    {
        var chart = OneLine([N(NoteType.Tap, 1), N(NoteType.Tap, 5)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(0.9);
        play.Time = 1.0;
        Live<TapController>(play).Judge();          // the first note, Perfect: a combo to break
        play.StepAt(4.5);
        var tap = Live<TapController>(play);

        play.Time = 5 + offset;
        tap.isJudged = true;
        tap.JudgeLevel(out var judge, out bool isEarly);
        Assert.Equal((expected, early), (judge, isEarly));
        tap.isJudged = false;
        tap.Judge(play.Time, TouchPhase.Began, 0);

        var s = play.Score;
        Assert.Empty(play.Window().ariseOnlineNotes);
        Assert.Equal(expected == NoteJudge.Perfect ? 2 : 1, s.tapPerfect);
        Assert.Equal(expected == NoteJudge.Good ? 1 : 0, early ? s.tapEarlyGood : s.tapLateGood);
        Assert.Equal(expected == NoteJudge.Bad ? 1 : 0, early ? s.tapEarlyBad : s.tapLateBad);
        Assert.Equal(expected == NoteJudge.Bad ? 0 : 2, s.combo);
    }

    [Fact]
    public void PointTappedLateIsBadAndAnUntouchedNoteIsASilentMiss()
    {
        var chart = OneLine([N(NoteType.Point, 5)], [N(NoteType.Tap, 6)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        var point = Live<PointController>(play);
        Assert.Equal(0f, point.JudgePoint.X - play.Window().decideLineController.GetJudgePoint(0).X, 4);
        play.Time = 5.14;
        point.Judge();
        Assert.Equal((1, 1), (play.Score.pointBad, play.Score.pointLateBad));

        int sounds = Manager.HitSoundManager.Instance.PlayedCount;
        play.StepAt(5.5);
        play.StepAt(6.2);
        Assert.Equal(1, play.Score.tapMiss);
        Assert.Equal(sounds, Manager.HitSoundManager.Instance.PlayedCount);
    }

    [Fact]
    public void DragTouchedEarlyIsReportedPerfectAtItsHitTime()
    {
        var chart = OneLine([N(NoteType.Drag, 5)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        var drag = Live<DragController>(play);
        play.Time = 4.86;
        drag.Judge(play.Time, TouchPhase.Stationary, 0);
        play.StepAt(4.95);
        play.StepAt(4.99);
        Assert.Equal(0, play.Score.dragPerfect);
        play.StepAt(5.0);
        Assert.Equal(1, play.Score.dragPerfect);
        Assert.Empty(play.Window().ariseOnlineNotes);
    }

    [Fact]
    public void HoldPressedEarlyIsGoodAndScoredOnlyAtItsEnd()
    {
        var chart = OneLine([N(NoteType.Hold, 5, hold: 1)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        var hold = Live<HoldController>(play);
        play.Time = 4.86;
        hold.Judge(play.Time, TouchPhase.Began, 0);
        Assert.Equal((NoteJudge.Good, true), (hold.noteJudge, hold.isEarly));
        foreach (var t in new[] { 4.9, 5.0, 5.15, 5.3, 5.45, 5.6, 5.75, 5.9, 5.99 })
        {
            play.Time = t;
            hold.Judge(t, TouchPhase.Moved, 0);
            play.StepAt(t);
        }
        Assert.Equal(0, play.Score.Good);
        play.StepAt(6.0);
        Assert.Equal((1, 1), (play.Score.holdGood, play.Score.holdEarlyGood));
        Assert.Equal(1, play.Score.JudgedHoldCount);
    }

    [Fact]
    public void HoldReleasedForLongerThanTheLeaveTimeIsMissedAtThatMomentAndDimmed()
    {
        var chart = OneLine([N(NoteType.Hold, 5, hold: 3)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        var hold = Live<HoldController>(play);
        play.Time = 5.0;
        hold.Judge(play.Time, TouchPhase.Began, 0);
        Assert.Equal(NoteJudge.Perfect, hold.noteJudge);

        // The gap is measured on the play clock: no miss while the clock stands, however many frames pass.
        play.Host.Step(30);
        Assert.Equal(0, play.Score.holdMiss);
        double leave = Manager.ValueManager.Instance.holdLeaveScreenTime;
        play.StepAt(5.0 + leave - 0.001);
        Assert.Equal(0, play.Score.holdMiss);
        play.StepAt(5.0 + leave + 0.00001);
        Assert.Equal(1, play.Score.holdMiss);
        Assert.Equal(0, play.Score.combo);
        Assert.Equal(0.3f, hold.renderOrder[1].tierCount[0].color.a, 4);
        Assert.Single(play.Window().ariseOnlineNotes);

        play.StepAt(8.0);
        Assert.Equal(1, play.Score.holdMiss);
        Assert.Equal(0, play.Score.holdPerfect);
    }

    [Fact]
    public void HoldNeverPressedIsMissedFifteenHundredthsAfterItsHitTime()
    {
        var chart = OneLine([N(NoteType.Hold, 5, hold: 2)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        play.StepAt(5.14);
        Assert.Equal(0, play.Score.holdMiss);
        play.StepAt(5.151);
        Assert.Equal(1, play.Score.holdMiss);
        play.StepAt(7.1);
        Assert.Equal(1, play.Score.holdMiss);
    }

    [Theory]
    [InlineData(10f, 60f, true)]
    [InlineData(10f, 350f, true)]        // 20° the short way round, across 0°
    [InlineData(10f, 200f, false)]       // 170° the other way
    [InlineData(-0.5f, 1f, true)]        // marker at 359.5°, a swipe just above straight right
    [InlineData(-0.5f, 88f, true)]
    [InlineData(-0.5f, 269f, false)]     // 90.5° away
    [InlineData(0.5f, 359f, true)]       // marker at 0.5°, a swipe just below straight right
    [InlineData(0.5f, 271f, true)]
    [InlineData(0.5f, 270f, false)]      // 90.5° away: outside the half-plane
    public void FullFlickAcceptsASwipeWithinNinetyDegreesOfItsMarkerOnBothSidesOfZero(float turn, float swipe, bool accepted)
    {
        var events = Rest();
        events.rotate = [Ev(0, 0, 0, turn)];
        var chart = OneLine([N(NoteType.FullFlickPink, 5)], events: events);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        play.StepAt(4.5);
        var note = Live<FullFlickController>(play);
        Assert.Equal((turn + 360f) % 360f, note.MarkerAngle(), 2);

        play.Time = 5.0;
        note.Judge(play.Time, TouchPhase.Began, 0.1f);
        note.Judge(play.Time, TouchPhase.Moved, swipe);
        Assert.Equal(accepted, note.isJudgedComplete);
        Assert.Equal(accepted ? 1 : 0, play.Score.fullFlickPerfect);

        play.StepAt(5.2);
        Assert.Equal(accepted ? 0 : 1, play.Score.fullFlickMiss);
    }

    [Fact]
    public void ClockwiseFullFlickTurnsItsPictureAndSlidesTowardsTheLeftEnd()
    {
        var chart = OneLine([N(NoteType.FullFlickBlue, 5, x: 0.2f, clockwise: true)]);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        var note = Live<FullFlickController>(play);
        Assert.Equal(-1, note.decisionEndPoint);
        Assert.Equal(180f, note.MarkerAngle(), 2);
        play.Time = 5.0;
        note.Judge();
        play.StepAt(5.0);
        note.Judge();
        play.StepAt(5.075);
        Assert.Equal(0.2f + 0.5f * (-1 - 0.2f), note.transform.localPosition.X, 3);
        Assert.Equal(1, play.Score.fullFlickPerfect);
    }

    [Fact]
    public void HitEffectsAndRipplesFollowTheEffectFlagsAndThePoolGrowsToThePeak()
    {
        var notes = Enumerable.Range(0, 10).Select(i => N(NoteType.Tap, 5, x: -0.9f + 0.2f * i, effect: NoteEffect.CommonEffect | NoteEffect.Ripple)).Append(N(NoteType.Tap, 6, effect: NoteEffect.None)).ToArray();
        var chart = OneLine(notes);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        play.Time = 5.01;
        foreach (var tap in play.Window().ariseOnlineNotes.ToArray().Where(n => n.thisNote.hitTime == 5))
        {
            tap.Judge();
        }
        var effects = Manager.HitEffectManager.Instance;
        Assert.Equal(10, effects.transform.childCount);
        Assert.Equal(0, effects.PooledCount);
        Assert.Equal((0, 10), (play.Box(0).ripples!.pool.Count, CountActive(play.Box(0).squarePosition)));

        play.Host.Step(40);
        Assert.Equal(10, effects.PooledCount);
        int sounds = Manager.HitSoundManager.Instance.PlayedCount;
        play.StepAt(5.9);
        play.Time = 6.0;
        play.Window().ariseOnlineNotes.Single().Judge();
        Assert.Equal(10, effects.PooledCount);
        Assert.Equal(sounds + 1, Manager.HitSoundManager.Instance.PlayedCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void NotesStruckTogetherTakeTheMultiPictureOnlyWhenThePlayerWantsIt(bool setting, bool multi)
    {
        var chart = OneLine([new Note { noteType = NoteType.Tap, hitTime = 5, hasOther = true, effect = NoteEffect.CommonEffect }, N(NoteType.Tap, 5.5f)]);
        using var play = new PlayRun(chart, Meta(chart), new Data.ArchiveData.Settings { hasOther = setting });
        play.StepAt(4.5);
        var together = play.Window().ariseOnlineNotes[0];
        var alone = play.Window().ariseOnlineNotes[1];
        Assert.Equal(multi, ReferenceEquals(together.texture!.sprite, together.multiTexture));
        Assert.Same(alone.commonTexture, alone.texture!.sprite);
    }

    private static int CountActive(Framebeat.Engine.Transform square)
        => square.Children.Count(c => c.gameObject.activeSelf && c.GetComponent<RippleController>() is not null);
}
