using System.Numerics;
using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Game.Tests.Gameplay;
using Manager;
using Persistent;
using static Framebeat.Game.Tests.TestCharts;

namespace Framebeat.Game.Tests.Play;

/// <summary>A play started part-way, and a practice section played in a loop.</summary>
[Collection(GameplayCollection.Name)]
public class PracticeTests
{
    // One box that moves, turns and narrows from 4 s to 6 s, with a hold from 2 s to 4 s; a second box at rest.
    private static ChartData MovingChart()
    {
        var moving = StaticBox(0.5f, 0.5f,
            [N(NoteType.Tap, 1), N(NoteType.Hold, 2, hold: 2), N(NoteType.Tap, 3), N(NoteType.Drag, 4.5f, x: 0.3f), N(NoteType.Tap, 5, x: -0.3f), N(NoteType.Tap, 6)],
            [N(NoteType.Tap, 5.5f)]);
        moving.boxEvents.moveX = [Ev(4, 6, 0, 1.5f)];
        moving.boxEvents.rotate = [Ev(4, 6, 0, 30)];
        moving.boxEvents.scaleX = [Ev(0, 0, 2.2f, 2.2f), Ev(4.5f, 5.5f, 2.2f, 1.6f)];
        var still = StaticBox(0.3f, 0.7f, [N(NoteType.Tap, 3.5f), N(NoteType.Flick, 5.2f)]);
        return Boxes(moving, still);
    }

    [Theory]
    [InlineData(0.5)]   // before the first note
    [InlineData(3.0)]   // inside the hold (from 2 s to 4 s)
    [InlineData(5.0)]   // while the box moves, turns and narrows
    [InlineData(7.0)]   // after the last note
    public void APlayStartedAtAnyTimeShowsWhatAPlayFromTheStartShowsThen(double t)
    {
        var chart = MovingChart();
        var meta = Meta(chart, 10);
        // Frames of almost no game time: the lead-in never ends, the chart time is set frame by frame.
        Snapshot reference;
        using (var fromStart = new PlayRun(chart, meta, frameLength: 1e-4))
        {
            for (double s = 0; s < t; s += 1.0 / 60)
            {
                fromStart.StepAt(s);
            }
            fromStart.StepAt(t);
            reference = Snapshot.Take();
        }
        Snapshot started;
        using (var partWay = new PlayRun(chart, meta, frameLength: 1e-4, plan: PlayPlan.Practice((float)t, float.PositiveInfinity, 1f, 0, loop: false)))
        {
            partWay.Host.Step(2);
            Assert.Equal(t, partWay.CurrentTime, 6);
            started = Snapshot.Take();
            Assert.Equal(0, MusicPackData.Instance.judgements.Count);
        }

        Assert.Equal(reference.Boxes.Length, started.Boxes.Length);
        for (int i = 0; i < reference.Boxes.Length; i++)
        {
            AssertClose(reference.Boxes[i], started.Boxes[i]);
        }
        // The notes not yet passed are all there, where the play from the start has them; none that has passed.
        var due = reference.Notes.Where(n => n.hit >= t).ToArray();
        Assert.Equal(due.Select(n => n.key), started.Notes.Select(n => n.key));
        for (int i = 0; i < due.Length; i++)
        {
            Assert.True(Vector3.Distance(due[i].position, started.Notes[i].position) < 1e-4, $"note {due[i].key} at {started.Notes[i].position}, from the start at {due[i].position}");
        }
        Assert.DoesNotContain(started.Notes, n => n.hit < t);
        if (t == 3.0)
        {
            Assert.Contains(reference.Notes, n => n.hit == 2 && n.hit < t);
        }
    }

    private static void AssertClose((Vector3 position, Quaternion rotation, Vector3 square, Vector3 scale) a, (Vector3 position, Quaternion rotation, Vector3 square, Vector3 scale) b)
    {
        Assert.True(Vector3.Distance(a.position, b.position) < 1e-4, $"box at {b.position}, from the start at {a.position}");
        Assert.True(MathF.Abs(Quaternion.Dot(a.rotation, b.rotation)) > 1 - 1e-6, $"box turned {b.rotation}, from the start {a.rotation}");
        Assert.True(Vector3.Distance(a.square, b.square) < 1e-4, $"square at {b.square}, from the start at {a.square}");
        Assert.True(Vector3.Distance(a.scale, b.scale) < 1e-4, $"square scaled {b.scale}, from the start {a.scale}");
    }

    private sealed record Snapshot((Vector3 position, Quaternion rotation, Vector3 square, Vector3 scale)[] Boxes, (int key, float hit, Vector3 position)[] Notes)
    {
        public static Snapshot Take()
        {
            var boxes = GameController.Instance.boxes.Select(b => (b.transform.position, b.transform.rotation, b.squarePosition.localPosition, b.squarePosition.localScale)).ToArray();
            var notes = SpeckleManager.Instance.allLineNoteControllers
                .SelectMany(l => l.ariseOnlineNotes.Concat(l.ariseOfflineNotes))
                .Select(n => (n.noteKey, n.thisNote.hitTime, n.transform.position))
                .OrderBy(n => n.noteKey)
                .ToArray();
            return new Snapshot(boxes, notes);
        }
    }

    [Fact]
    public void AFourSecondLoopPlayedTenTimesJudgesEveryNoteOfEveryPass()
    {
        var notes = Enumerable.Range(0, 40)
            .Select(i => N(i % 5 == 3 ? NoteType.Drag : NoteType.Tap, 2 + i * 0.5f, x: (i % 3 - 1) * 0.4f))
            .Append(N(NoteType.Hold, 9.25f, x: 0.6f, hold: 1.5f))
            .OrderBy(n => n.hitTime)
            .ToArray();
        var chart = Boxes(StaticBox(0.5f, 0.5f, notes));
        const float A = 8f, B = 12f;
        int inSection = notes.Count(n => n.hitTime >= A && n.hitTime < B);
        using var run = new PlayRun(chart, Meta(chart, 30), plan: PlayPlan.Practice(A, B, 1f, leadIn: 1.0, loop: true));
        run.Host.Runtime.Input.Keyboard = new KeyPlayer();
        var passes = new List<(int key, NoteJudge judge, bool early, long time)[]>();
        var grades = new List<Grade>();
        PracticeSession.Instance.PassCompleted += _ =>
        {
            var log = MusicPackData.Instance.judgements;
            passes.Add(Enumerable.Range(0, log.Count).Select(i => log[i]).ToArray());
            grades.Add(new Grade(MusicPackData.Instance.score));
        };

        Assert.True(run.Host.StepUntil(() => passes.Count >= 10, maxFrames: 60 * 120), $"{passes.Count} passes played");

        var keys = passes[0].Select(j => j.key).Order().ToArray();
        Assert.Equal(inSection, keys.Length);
        Assert.Equal(keys.Length, keys.Distinct().Count());
        for (int p = 0; p < passes.Count; p++)
        {
            Assert.Equal(keys, passes[p].Select(j => j.key).Order());
            Assert.All(passes[p], j => Assert.Equal(NoteJudge.Perfect, j.judge));
            Assert.All(passes[p], j => Assert.InRange(j.time / 1e6, A - 0.2, B + 2));
            Assert.Equal(inSection, grades[p].NoteCount);
            Assert.Equal(inSection, grades[p].maxCombo);
            Assert.InRange(grades[p].Score, 1_000_000f - 1f, 1_000_000f + 1f);
        }
        Assert.Equal(10, PracticeSession.Instance.Passes);
        Assert.True(run.CurrentTime < B + 1, "the loop keeps the clock within the section and its lead-in");

        // A pass started again shows no accuracy until its first judgement, as a new play does.
        Assert.True(run.Host.StepUntil(() => MusicPackData.Instance.judgements.Count > 0, maxFrames: 60 * 10));
        run.Host.Step();
        Assert.NotEqual("", Manager.UIManager.Instance.accuracy!.text);
        PracticeSession.Instance.RestartPass();
        run.Host.Step();
        Assert.Equal("", Manager.UIManager.Instance.accuracy!.text);
    }
}

public class NoteDensityTests
{
    [Fact]
    public void NotesAreCountedIntoEqualStretchesOfTheChartsLengthFromEveryLineAndSide()
    {
        var chart = Framebeat.Game.Tests.TestCharts.Boxes(
            Framebeat.Game.Tests.TestCharts.StaticBox(0.5f, 0.5f, [N(0.1f), N(0.9f), N(2.5f)], [N(2.9f)]),
            Framebeat.Game.Tests.TestCharts.StaticBox(0.3f, 0.3f, [N(-0.5f), N(3.0f), N(7f)]));
        // 4 stretches of 1 s over 4 s: 0–1 (0.1, 0.9 and −0.5 before the start), 1–2, 2–3 (2.5, 2.9), 3–4 (3.0, 7 past the end).
        Assert.Equal([3, 0, 2, 2], Data.ChartData.NoteDensity.Of(chart, 4f, 4));
        Assert.Equal([0, 0], Data.ChartData.NoteDensity.Of(chart, 0f, 2));
    }

    private static Data.ChartData.Note N(float hit) => Framebeat.Game.Tests.TestCharts.N(Data.Enumerate.NoteType.Tap, hit);
}
