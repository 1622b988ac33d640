using System.Numerics;
using Controller;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Manager;

namespace Scenes.Gameplay;

/// <summary>
/// What a replay shows over the playfield: every recorded finger as a mark where it is and a trail of where it was
/// over the last recorded frames, coloured by the kind of input that made it (touch, mouse, key, gamepad), over the
/// moving boxes; and on the judge lines, for each note coming up, the stretches of the line it passes during its Bad,
/// Good and Perfect windows, so a touch can be seen against the window it fell in. Drawn after the play loop's step of
/// the frame; every renderer is made when the replay starts, so a frame draws without allocating. Off in a play.
/// </summary>
public class ReplayOverlay : Behaviour
{
    /// <summary>Sorting order of the overlay: over every box.</summary>
    public const int Order = 30000;

    public ReplayConfig config = new();
    public Sprite? unit;
    public Sprite? ring;

    /// <summary>The width of a note's window on its line, in the line's units (the width of a note).</summary>
    public float windowWidth = 0.34f;

    private LineRenderer[] trails = [];
    private SpriteRenderer[] marks = [];
    private SpriteRenderer[] bands = [];

    /// <summary>Windows drawn in the latest frame (tests).</summary>
    public int WindowsShown { get; private set; }

    /// <summary>Fingers drawn in the latest frame (tests).</summary>
    public int FingersShown { get; private set; }

    protected override void Start()
    {
        var loop = PlayLoop.Instance;
        var speckles = SpeckleManager.Instance;
        if (loop?.Watching is null || speckles is null)
        {
            gameObject.SetActive(false);
            return;
        }
        int fingers = Math.Min(speckles.speckles.Length, Data.ArchiveData.InputRecord.MaxTouches);
        trails = new LineRenderer[fingers];
        marks = new SpriteRenderer[fingers];
        for (int k = 0; k < fingers; k++)
        {
            var trail = new GameObject("Trail" + k);
            trail.transform.SetParent(transform, false);
            var line = trail.AddComponent<LineRenderer>();
            line.sortingOrder = Order;
            line.startWidth = line.endWidth = config.trailWidth;
            line.SetPositionCount(config.trailFrames);
            line.SetPositionCount(0);
            trails[k] = line;
            var mark = new GameObject("Finger" + k);
            mark.transform.SetParent(transform, false);
            mark.transform.localScale = new Vector3(config.markSize, config.markSize, 1);
            var renderer = mark.AddComponent<SpriteRenderer>();
            renderer.sprite = ring;
            renderer.sortingOrder = Order + 1;
            renderer.enabled = false;
            marks[k] = renderer;
        }
        bands = new SpriteRenderer[config.windowNotes * 3];
        for (int i = 0; i < bands.Length; i++)
        {
            var band = new GameObject("Window" + i);
            band.transform.SetParent(transform, false);
            var renderer = band.AddComponent<SpriteRenderer>();
            renderer.sprite = unit;
            renderer.sortingOrder = Order - 3 + i % 3;
            renderer.color = (i % 3) switch { 0 => config.badWindow, 1 => config.goodWindow, _ => config.perfectWindow };
            renderer.enabled = false;
            bands[i] = renderer;
        }
    }

    protected override void LateUpdate()
    {
        if (PlayLoop.Instance is not { Ready: true } || SpeckleManager.Instance is not { } speckles)
        {
            return;
        }
        DrawFingers(speckles);
        DrawWindows(speckles, ProgressManager.Instance.CurrentTime);
    }

    private void DrawFingers(SpeckleManager speckles)
    {
        var loop = PlayLoop.Instance;
        int shown = 0;
        for (int k = 0; k < trails.Length; k++)
        {
            ref var s = ref speckles.speckles[k];
            bool down = loop.SlotFrames[k] > 0 && s.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            var trail = trails[k];
            var mark = marks[k];
            if (!down)
            {
                trail.SetPositionCount(0);
                mark.enabled = false;
                continue;
            }
            shown++;
            int n = Math.Min(Math.Min(loop.SlotFrames[k], config.trailFrames), s.lengthMovePath - 1);
            trail.SetPositionCount(n);
            for (int i = 0; i < n; i++)
            {
                var p = s.movePath[Manager.Speckle.LoopBackIndex(s.indexMovePath, -1 - i, s.lengthMovePath)];
                trail.SetPosition(i, new Vector3(p.X, p.Y, 0));
            }
            var colour = config.kindColors[Math.Min(loop.SlotKind[k], config.kindColors.Length - 1)];
            trail.startColor = colour;
            trail.endColor = colour with { a = 0f };
            var at = s.CurrentPosition;
            mark.transform.position = new Vector3(at.X, at.Y, 0);
            mark.color = colour;
            mark.enabled = true;
        }
        FingersShown = shown;
    }

    private void DrawWindows(SpeckleManager speckles, double t)
    {
        int used = 0;
        var lines = speckles.allLineNoteControllers;
        for (int i = 0; i < lines.Count && used + 3 <= bands.Length; i++)
        {
            var window = lines[i];
            if (!window.isActiveAndEnabled)
            {
                continue;
            }
            used = Bands(window.ariseOnlineNotes, true, t, used);
            used = Bands(window.ariseOfflineNotes, false, t, used);
        }
        WindowsShown = used / 3;
        for (int i = used; i < bands.Length; i++)
        {
            bands[i].enabled = false;
        }
    }

    private int Bands(List<NoteController> notes, bool online, double t, int used)
    {
        for (int i = 0; i < notes.Count && used + 3 <= bands.Length; i++)
        {
            var note = notes[i];
            float hit = note.thisNote.hitTime;
            if (note.isJudged || hit - t > config.windowLead || t - hit > JudgeManager.Bad)
            {
                continue;
            }
            var line = note.decideLineController;
            var frame = line.transform;
            float x = note.thisNote.noteType == Data.Enumerate.NoteType.Point ? 0f : note.thisNote.positionX;
            float floor = note.thisNote.hitFloorPosition;
            float side = online ? 1f : -1f;
            var rotation = frame.rotation;
            var scale = frame.lossyScale;
            Place(bands[used++], line, frame, x, floor, side, hit, JudgeManager.Bad, rotation, scale);
            Place(bands[used++], line, frame, x, floor, side, hit, JudgeManager.Good, rotation, scale);
            Place(bands[used++], line, frame, x, floor, side, hit, JudgeManager.Perfect, rotation, scale);
        }
        return used;
    }

    // The stretch of the line the note passes between hit − w and hit + w: from floor − d(hit + w) to floor − d(hit − w).
    private void Place(SpriteRenderer band, DecideLineController line, Transform frame, float x, float floor, float side, float hit, float w,
        Quaternion rotation, Vector3 scale)
    {
        float a = floor - line.DistanceAt(hit + w);
        float b = floor - line.DistanceAt(hit - w);
        float middle = side * (a + b) * 0.5f;
        float height = MathF.Max(MathF.Abs(b - a), 0.002f);
        band.transform.SetPositionAndRotation(frame.TransformPoint(new Vector3(x, middle, 0)), rotation);
        band.transform.localScale = new Vector3(windowWidth * scale.X, height * scale.Y, 1);
        band.enabled = true;
    }
}
