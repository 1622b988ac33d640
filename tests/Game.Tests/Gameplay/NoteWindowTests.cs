using Data.Enumerate;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>The judge line's note window: fetch, hit-time pass, return and the end-list order.</summary>
[Collection(GameplayCollection.Name)]
public sealed class NoteWindowTests
{
    [Fact]
    public void NotesAreFetchedOnceTheirFloorLiesWithinTheWindowOnBothSides()
    {
        // Floor positions equal hit times (one unit per second): a note at 5 is fetched once 2.00001 + d exceeds 5.
        var chart = OneLine([N(NoteType.Tap, 5), N(NoteType.Tap, 9)], [N(NoteType.Tap, 5)]);
        using var play = new PlayRun(chart, Meta(chart));
        var window = play.Window();

        play.StepAt(2.998);
        play.StepAt(2.999);
        Assert.Empty(window.ariseOnlineNotes);
        Assert.Empty(window.ariseOfflineNotes);

        play.StepAt(3.0);
        Assert.Single(window.ariseOnlineNotes);
        Assert.Single(window.ariseOfflineNotes);
        Assert.Equal(1, window.lastOnlineIndex);

        // The note is placed at its floor position, above the line online and below it (upside down) offline.
        var online = window.ariseOnlineNotes[0];
        var offline = window.ariseOfflineNotes[0];
        Assert.Equal(5f, online.transform.localPosition.Y, 4);
        Assert.Equal(-5f, offline.transform.localPosition.Y, 4);
        Assert.Equal(0f, online.transform.localPosition.Y + online.noteCanvas.localPosition.Y - 2f, 2);
    }

    [Fact]
    public void NotesArePassedTheirHitTimeAndReturnedAtTheirEndTime()
    {
        var chart = OneLine([N(NoteType.Tap, 10), N(NoteType.Hold, 10, hold: 2)]);
        using var play = new PlayRun(chart, Meta(chart));
        var window = play.Window();
        play.StepAt(9);
        var tap = window.ariseOnlineNotes.Single(n => n.thisNote.noteType == NoteType.Tap);
        var head = tap.renderOrder[1].tierCount[0];

        play.StepAt(9.99998);
        Assert.Equal(1f, head.color.a);
        play.StepAt(10.06);
        Assert.Equal(1f - 0.06f / 0.15f, head.color.a, 3);

        play.StepAt(10.149);
        Assert.Equal(2, window.ariseOnlineNotes.Count);
        play.StepAt(10.1501);
        Assert.Single(window.ariseOnlineNotes);
        Assert.Equal(1, play.Score.tapMiss);

        play.StepAt(11.999);
        Assert.Single(window.ariseOnlineNotes);
        play.StepAt(12.0);
        Assert.Empty(window.ariseOnlineNotes);
        Assert.Empty(window.endTimeAriseOnlineNotes);
        Assert.Equal(1, play.Score.holdMiss);
    }

    [Fact]
    public void EndListIsOrderedByEndTimeWithTheLaterFetchedOfEqualEndTimesFirst()
    {
        var chart = OneLine([N(NoteType.Tap, 5), N(NoteType.Drag, 5), N(NoteType.Hold, 5, hold: 0.1f), N(NoteType.Flick, 6)]);
        using var play = new PlayRun(chart, Meta(chart));
        var window = play.Window();
        play.StepAt(4.5);

        Assert.Equal([NoteType.Tap, NoteType.Drag, NoteType.Hold, NoteType.Flick], window.ariseOnlineNotes.Select(n => n.thisNote.noteType));
        Assert.Equal([NoteType.Hold, NoteType.Drag, NoteType.Tap, NoteType.Flick], window.endTimeAriseOnlineNotes.Select(n => n.thisNote.noteType));

        // All three end times pass in the same frame: all three are returned in it.
        play.StepAt(5.2);
        Assert.Equal([NoteType.Flick], window.ariseOnlineNotes.Select(n => n.thisNote.noteType));
    }

    [Fact]
    public void AtItsHitTimeANoteLiesOnItsJudgePointOnBothSidesOfATurnedBox()
    {
        var events = Rest();
        events.rotate = [Ev(0, 0, 0, 30)];
        events.centerX = [Ev(0, 0, 0.3f, 0.3f)];
        var chart = OneLine([N(NoteType.Tap, 5, x: 0.4f)], [N(NoteType.Tap, 5, x: -0.6f)], events);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.5);
        play.StepAt(5.0);
        var camera = Controller.CameraController.PlayCamera!;
        foreach (var note in play.Window().ariseOnlineNotes.Concat(play.Window().ariseOfflineNotes))
        {
            var at = note.transform.position;
            var judge = note.JudgePoint;
            Assert.True(System.Numerics.Vector3.Distance(at, judge) < 1e-3f, $"{at} vs {judge}");
            var screen = camera.WorldToScreenPoint(judge);
            Assert.InRange(screen.X, 0, 1920);
            Assert.InRange(screen.Y, 0, 1080);
        }
        var online = play.Window().ariseOnlineNotes[0].JudgePoint;
        var box = play.Box(0).transform.position;
        Assert.Equal(0.4f * 3f * MathF.Cos(MathF.PI / 6), online.X - box.X, 3);
        Assert.Equal(0.4f * 3f * MathF.Sin(MathF.PI / 6), online.Y - box.Y, 3);
    }

    [Fact]
    public void ThePredictedHitPointOfANoteOnAMovingBoxIsWhereItMeetsItsLine()
    {
        var events = Rest();
        events.rotate = [Ev(4, 6, 0, 40)];
        events.moveX = [Ev(4, 6, 0, 0.5f)];
        events.centerY = [Ev(4, 6, 0.5f, 0.6f)];
        var chart = OneLine([N(NoteType.Tap, 5.5f, x: 0.5f)], events: events);
        using var play = new PlayRun(chart, Meta(chart));
        play.StepAt(4.0);
        var note = play.Window().ariseOnlineNotes[0];
        var predicted = note.HitPoint;
        // The display follows the events a frame late: at the hit time it shows the values of the frame before.
        play.StepAt(5.5);
        play.StepAt(5.5);
        var at = note.transform.position;
        Assert.True(System.Numerics.Vector3.Distance(predicted, at) < 1e-3f, $"{predicted} vs {at}");
        Assert.True(System.Numerics.Vector3.Distance(predicted, note.JudgePoint) < 1e-3f);
    }

    [Fact]
    public void ALineWithoutNotesIsSwitchedOffAndAReturnedCopyIsReused()
    {
        var chart = OneLine([N(NoteType.Tap, 5), N(NoteType.Tap, 7.5f)]);
        chart.boxes[0].lines = [chart.boxes[0].lines[0], new Data.ChartData.Line { onlineNotes = [], offlineNotes = [], far = Linear(1) }];
        using var play = new PlayRun(chart, Meta(chart));
        var box = play.Box(0);
        Assert.False(box.decideLineControllers[1].enabled);
        Assert.False(box.decideLineControllers[1].lineNoteController.enabled);
        Assert.False(box.decideLineControllers[2].enabled);
        Assert.Single(Manager.SpeckleManager.Instance.allLineNoteControllers);

        play.StepAt(4);
        var first = play.Window().ariseOnlineNotes[0];
        play.StepAt(5.2);
        play.StepAt(5.6);
        Assert.Same(first, play.Window().ariseOnlineNotes[0]);
    }
}
