using System.Numerics;
using Controller;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Manager;

namespace Framebeat.Game.Tests.Play;

/// <summary>
/// A player made of scripted touches: it reads every note of the chart from the registered judge lines and, at the
/// note's hit time plus <see cref="Offset"/>, puts a finger where the note meets its line and plays the gesture the
/// note asks for: a tap; a press kept to the end of a hold; a press that moves for a drag or a flick; a press and then
/// a swipe in the marked direction for a full flick. Fingers follow their line while they are down. Points are put on
/// the screen where the play camera draws them. The touches go through the engine's input and the real touch tracker.
/// </summary>
public sealed class TouchBot : ITouchSource
{
    private readonly List<Plan> plan = new();
    private readonly List<Finger> fingers = new();
    private int next;
    private int nextId = 100;
    private bool planned;

    /// <param name="offset">Seconds added to every note's hit time (positive: late).</param>
    /// <param name="clock">The time a note's hit time (plus the offset) is compared with to press it: the chart clock when null.</param>
    public TouchBot(double offset = 0, Func<double>? clock = null)
    {
        Offset = offset;
        Clock = clock;
    }

    public double Offset { get; }

    public Func<double>? Clock { get; }

    /// <summary>Number of notes the bot has started a gesture for.</summary>
    public int Started => next;

    /// <summary>Number of notes the bot found on the lines.</summary>
    public int Planned => plan.Count;

    /// <summary>Log of the chart times at which each gesture started (note hit time, touch time).</summary>
    public List<(float hitTime, double touchTime, NoteType kind)> Log { get; } = new();

    public void Poll(double time, List<TouchContact> contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        var progress = ProgressManager.Instance;
        var speckles = SpeckleManager.Instance;
        var camera = CameraController.PlayCamera;
        if (progress is null || speckles is null || camera is null)
        {
            ReleaseAll(contacts);
            return;
        }
        if (!planned)
        {
            if (!PlayRun.Built)
            {
                ReleaseAll(contacts);
                return;
            }
            MakePlan(speckles);
            // The lines start and fetch their first notes in this frame, after the touches are read: touch from the next.
            return;
        }
        double t = progress.CurrentTime;

        // Fingers already down, in the order they went down.
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (!Framebeat.Engine.Object.Alive(f.line))
            {
                contacts.Add(new TouchContact { id = f.id, position = f.lastScreen, down = false });
                fingers.RemoveAt(i--);
                continue;
            }
            f.frames++;
            var world = MeetPoint(f.line, f.note, t) + f.swipe * Math.Min(f.frames, 3);
            bool lift = t >= f.releaseAt && f.frames >= 2;
            var screen = ToScreen(camera, world);
            contacts.Add(new TouchContact { id = f.id, position = screen, down = !lift });
            f.lastScreen = screen;
            if (lift)
            {
                fingers.RemoveAt(i--);
            }
            else
            {
                fingers[i] = f;
            }
        }

        // New gestures whose time has come.
        double due = Clock?.Invoke() ?? t;
        while (next < plan.Count && due >= plan[next].note.hitTime + Offset)
        {
            var p = plan[next++];
            if (!Framebeat.Engine.Object.Alive(p.line))
            {
                continue;
            }
            Log.Add((p.note.hitTime, t, p.note.noteType));
            var start = MeetPoint(p.line, p.note, t);
            var f = new Finger
            {
                id = nextId++,
                line = p.line,
                note = p.note,
                swipe = SwipeFor(p, start),
                releaseAt = p.note.noteType == NoteType.Hold ? p.note.hitTime + p.note.holdTime + 0.02 : t,
            };
            f.lastScreen = ToScreen(camera, start);
            contacts.Add(new TouchContact { id = f.id, position = f.lastScreen, down = true });
            fingers.Add(f);
        }
    }

    private void ReleaseAll(List<TouchContact> contacts)
    {
        foreach (var f in fingers)
        {
            contacts.Add(new TouchContact { id = f.id, position = f.lastScreen, down = false });
        }
        fingers.Clear();
    }

    private void MakePlan(SpeckleManager speckles)
    {
        planned = true;
        foreach (var line in speckles.allLineNoteControllers)
        {
            var chartLine = line.decideLineController.ThisLine;
            AddNotes(line, chartLine.onlineNotes, true);
            AddNotes(line, chartLine.offlineNotes, false);
        }
        plan.Sort(static (a, b) => a.note.hitTime.CompareTo(b.note.hitTime));
    }

    private void AddNotes(LineNoteController line, Note[]? notes, bool online)
    {
        if (notes is null)
        {
            return;
        }
        foreach (var n in notes)
        {
            plan.Add(new Plan(line, n, online));
        }
    }

    /// <summary>
    /// Where the note's line point is at chart time <paramref name="t"/>, in world space, worked out from its box's
    /// events (a point note sits at the line's centre): at the hit time, where the note meets its line.
    /// </summary>
    private static Vector2 MeetPoint(LineNoteController line, Note note, double t)
    {
        var w = line.decideLineController.box.PredictLinePoint((float)t, note.noteType == NoteType.Point ? 0f : note.positionX);
        return new Vector2(w.X, w.Y);
    }

    private Vector2 SwipeFor(Plan p, Vector2 start)
    {
        float step = MathF.Sqrt(Math.Max(ValueManager.Instance?.flickRange ?? 0.04f, 1e-4f)) * 1.5f;
        switch (p.note.noteType)
        {
            case NoteType.Drag:
            case NoteType.Flick:
            {
                return LineAxis(p.line) * step;
            }
            case NoteType.FullFlickPink:
            case NoteType.FullFlickBlue:
            {
                if (MarkerDirection(p) is { } m)
                {
                    return m * step;
                }
                // Without a live marker: across the line, towards the side the note slides to.
                var axis = LineAxis(p.line);
                return (p.note.isClockwise ? -axis : axis) * step;
            }
            default:
                return Vector2.Zero;
        }

        static Vector2 LineAxis(LineNoteController line)
        {
            var a = line.transform.TransformPoint(Vector3.Zero);
            var b = line.transform.TransformPoint(Vector3.UnitX);
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitX;
        }
    }

    /// <summary>The unit direction from the live full-flick note to its marker, or null when the note is not on screen.</summary>
    private static Vector2? MarkerDirection(Plan p)
    {
        var live = p.online ? p.line.ariseOnlineNotes : p.line.ariseOfflineNotes;
        foreach (var n in live)
        {
            if (ReferenceEquals(n.thisNote, p.note) && n is FullFlickController ff && ff.direction is { } marker)
            {
                var a = ff.transform.position;
                var b = marker.position;
                var d = new Vector2(b.X - a.X, b.Y - a.Y);
                return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : null;
            }
        }
        return null;
    }

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0f));
        return new Vector2(s.X, s.Y);
    }

    private readonly record struct Plan(LineNoteController line, Note note, bool online);

    private struct Finger
    {
        public int id;
        public LineNoteController line;
        public Note note;
        public Vector2 swipe;
        public double releaseAt;
        public int frames;
        public Vector2 lastScreen;
    }
}
