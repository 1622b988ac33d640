using System.Numerics;
using Controller;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Persistent;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// Keyboard fingers: every key of the configured set is a finger of its own, handed to the engine's input as a touch
/// (a touch source), so the touch tracker judges it by its own rules. A key goes down at the judge point of the
/// unjudged note nearest its hit time that no other key holds (within the widest timing window), or at the mouse
/// position when there is none; while the key is held the finger follows that note's judge point, so a hold is held
/// and a drag passing under it is taken. On a flick it moves along the line by a flick's length, on a full flick the
/// same length towards the note's marker. Keyboard fingers are invisible to the UI. Off when the player's settings
/// say so (<c>disableKeyFingers</c>).
/// </summary>
public class KeyFingerManager : SceneSingleton<KeyFingerManager>, ITouchSource
{
    /// <summary>Name of the configuration section (Config/KeyFingers.json).</summary>
    public const string ConfigSection = "KeyFingers";

    /// <summary>The keys that are fingers, in the order they are looked at when several go down in one frame.</summary>
    public Key[] keys = DefaultKeys();

    /// <summary>How far a finger on a flick or a full flick moves, in the line's own units (a box's half height is 1).</summary>
    public float flickLength = 0.24f;

    /// <summary>Over how many frames after the press that movement is spread.</summary>
    public int flickFrames = 2;

    private Finger[] fingers = [];
    private int[] order = [];
    private int downCount;
    private InputSystem? input;

    /// <summary>Number of keyboard fingers down now.</summary>
    public int DownCount => downCount;

    /// <summary>The letters, the number keys and Space.</summary>
    public static Key[] DefaultKeys()
    {
        var list = new List<Key>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add(k);
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            list.Add(k);
        }
        list.Add(Key.Space);
        return [.. list];
    }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        if (Config.HasSection(ConfigSection))
        {
            Config.Populate(ConfigSection, this);
        }
        keys ??= [];
        flickFrames = Math.Max(1, flickFrames);
        fingers = new Finger[keys.Length];
        order = new int[keys.Length];
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        input = EngineRuntime.Current.Input;
        input.RemoveSource(this);
        input.AddSource(this);
    }

    protected override void OnDisable()
    {
        input?.RemoveSource(this);
        input = null;
        downCount = 0;
    }

    /// <summary>Reports the keyboard fingers of this frame: those held, in the order they went down, then the new ones.</summary>
    public void Poll(double time, List<TouchContact> contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        var keyboard = input ?? EngineRuntime.Current.Input;
        bool off = PlaySettings.Current.disableKeyFingers;
        var camera = CameraController.PlayCamera ?? Camera.main;

        int kept = 0;
        for (int i = 0; i < downCount; i++)
        {
            int k = order[i];
            ref var f = ref fingers[k];
            f.frames++;
            bool lift = off || (!keyboard.GetKey(keys[k]) && f.frames >= f.minimumFrames);
            if (!lift)
            {
                f.screen = Place(ref f, camera, keyboard);
            }
            contacts.Add(new TouchContact { id = k, position = f.screen, down = !lift, playOnly = true });
            if (lift)
            {
                f = default;
            }
            else
            {
                order[kept++] = k;
            }
        }
        downCount = kept;
        if (off)
        {
            return;
        }

        double now = ProgressManager.Instance?.CurrentTime ?? 0;
        for (int k = 0; k < keys.Length; k++)
        {
            if (fingers[k].down || !keyboard.GetKeyDown(keys[k]))
            {
                continue;
            }
            ref var f = ref fingers[k];
            Press(ref f, now);
            f.screen = Place(ref f, camera, keyboard);
            order[downCount++] = k;
            contacts.Add(new TouchContact { id = k, position = f.screen, down = true, playOnly = true });
        }
    }

    /// <summary>Claims the unjudged note nearest its hit time that no other keyboard finger holds, within the widest window.</summary>
    private void Press(ref Finger f, double now)
    {
        f = new Finger { down = true, minimumFrames = 1 };
        NoteController? best = null;
        double nearest = JudgeManager.Bad;
        var lines = SpeckleManager.Instance?.allLineNoteControllers;
        if (lines is not null)
        {
            for (int i = 0; i < lines.Count; i++)
            {
                Nearest(lines[i].ariseOnlineNotes, now, ref best, ref nearest);
                Nearest(lines[i].ariseOfflineNotes, now, ref best, ref nearest);
            }
        }
        if (best is null)
        {
            return;
        }
        var note = best.thisNote;
        f.note = note;
        f.line = best.decideLineController;
        f.x = note.noteType == NoteType.Point ? 0f : note.positionX;
        switch (note.noteType)
        {
            case NoteType.Flick:
                f.swipe = SwipeAlongLine(f.line, f.x);
                f.minimumFrames = flickFrames;
                break;
            case NoteType.FullFlickPink:
            case NoteType.FullFlickBlue:
                f.swipe = SwipeToMarker(best, f.line, f.x);
                f.minimumFrames = flickFrames;
                break;
        }
    }

    private void Nearest(List<NoteController> live, double now, ref NoteController? best, ref double nearest)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var n = live[i];
            if (n.isJudged)
            {
                continue;
            }
            double d = Math.Abs(n.thisNote.hitTime - now);
            if (d <= nearest && (best is null || d < nearest) && !Held(n.thisNote))
            {
                best = n;
                nearest = d;
            }
        }
    }

    private bool Held(Note note)
    {
        for (int i = 0; i < downCount; i++)
        {
            if (ReferenceEquals(fingers[order[i]].note, note))
            {
                return true;
            }
        }
        return false;
    }

    // One frame's step along the line, in world units: the flick length spread over its frames, and never less than
    // the tracker's movement threshold (with room to spare), whatever the box's scale.
    private Vector2 SwipeAlongLine(DecideLineController line, float x)
    {
        var a = line.GetJudgePoint(x);
        var b = line.GetJudgePoint(x + flickLength / flickFrames);
        var step = new Vector2(b.X - a.X, b.Y - a.Y);
        return AtLeastMoving(step, step);
    }

    private Vector2 SwipeToMarker(NoteController note, DecideLineController line, float x)
    {
        var along = SwipeAlongLine(line, x);
        var towards = along;
        if (note is FullFlickController { direction: { } marker })
        {
            var from = note.transform.position;
            var to = marker.position;
            towards = new Vector2(to.X - from.X, to.Y - from.Y);
        }
        if (towards.LengthSquared() < 1e-12f)
        {
            return along;
        }
        return Vector2.Normalize(towards) * along.Length();
    }

    private static Vector2 AtLeastMoving(Vector2 step, Vector2 direction)
    {
        float threshold = MathF.Sqrt(Math.Max(ValueManager.Instance?.flickRange ?? 0f, 0f)) * 1.5f;
        float length = step.Length();
        if (length >= threshold)
        {
            return step;
        }
        return direction.LengthSquared() < 1e-12f ? new Vector2(threshold, 0) : Vector2.Normalize(direction) * threshold;
    }

    // Where the finger is this frame, in screen pixels: the note's judge point (moved by the swipe so far), or the mouse.
    private Vector2 Place(ref Finger f, Camera? camera, InputSystem keyboard)
    {
        if (f.line is null || camera is null)
        {
            return keyboard.MousePosition;
        }
        var p = f.line.GetJudgePoint(f.x);
        var world = new Vector2(p.X, p.Y) + f.swipe * Math.Min(f.frames, flickFrames);
        var s = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        return new Vector2(s.X, s.Y);
    }

    private struct Finger
    {
        public bool down;
        public Note? note;
        public DecideLineController? line;
        public float x;
        public Vector2 swipe;
        public int frames;
        public int minimumFrames;
        public Vector2 screen;
    }
}
