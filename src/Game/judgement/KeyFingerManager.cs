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
/// unjudged note nearest its hit time that no key has claimed (within the widest timing window; a drag or a flick that
/// another finger has taken still counts), or at the mouse
/// position when there is none; while the key is held the finger follows that note's judge point, so a hold is held
/// and a drag passing under it is taken. On a drag or a flick it slides onto the note rather than landing on it (so it
/// takes no tap beside it); on a flick it then moves along the line by a flick's length, on a full flick the same length
/// towards the note's marker. Keyboard fingers are invisible to the UI. Off when the player's settings say so
/// (<c>disableKeyFingers</c>).
/// </summary>
[ConfigSection("KeyFingers")]
public class KeyFingerManager : SceneSingleton<KeyFingerManager>, ITouchSource
{
    /// <summary>The keys that are fingers, in the order they are looked at when several go down in one frame.</summary>
    [Count(0, 128)]
    public Key[] keys = [];

    /// <summary>The gamepad's buttons that are fingers, looked at after the keys.</summary>
    [Count(0, 32)]
    public GamepadButton[] buttons = [];

    /// <summary>How far a finger on a flick or a full flick moves, in the line's own units (a box's half height is 1).</summary>
    [Between(0, 4)]
    public float flickLength;

    /// <summary>Over how many frames after the press that movement is spread.</summary>
    [Between(1, 60)]
    public int flickFrames;

    /// <summary>A screen point far outside the window, beside no note of any line.</summary>
    private static readonly Vector2 OutOfReach = new(-1e6f, -1e6f);

    private Finger[] fingers = [];
    private int[] order = [];
    private int downCount;
    private readonly HashSet<Note> claimed = new(ReferenceEqualityComparer.Instance);
    private InputSystem? input;

    /// <summary>Number of keyboard fingers down now.</summary>
    public int DownCount => downCount;

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        Config.Apply(this);
        // The keys the player chose in the settings stand in for the configured ones.
        if (PlaySettings.Current.controls is { fingers: not null } chosen)
        {
            keys = [.. Data.ArchiveData.ControlKeys.Fingers(chosen, keys)];
        }
        fingers = new Finger[keys.Length + buttons.Length];
        order = new int[keys.Length + buttons.Length];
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

    /// <summary>Forgets which notes keys have claimed (a play restarted part-way plays its notes again).</summary>
    public void Forget() => claimed.Clear();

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
            bool lift = (off && k < keys.Length) || (!Held(keyboard, k) && f.frames > f.minimumFrames);
            if (lift && !(off && k < keys.Length))
            {
                HandOver(ref f, keyboard);
            }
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

        double now = ProgressManager.Instance?.CurrentTime ?? 0;
        for (int k = off ? keys.Length : 0; k < fingers.Length; k++)
        {
            if (fingers[k].down || !Pressed(keyboard, k))
            {
                continue;
            }
            ref var f = ref fingers[k];
            Press(ref f, now);
            f.pressedAt = now;
            f.screen = Place(ref f, camera, keyboard);
            order[downCount++] = k;
            contacts.Add(new TouchContact { id = k, position = f.screen, down = true, playOnly = true });
        }
    }

    /// <summary>Whether finger <paramref name="k"/>'s key (or, past the keys, its gamepad button) is held.</summary>
    private bool Held(InputSystem input, int k) => k < keys.Length ? input.GetKey(keys[k]) : input.GetButton(buttons[k - keys.Length]);

    /// <summary>Whether finger <paramref name="k"/>'s key (or button) went down this frame.</summary>
    private bool Pressed(InputSystem input, int k) => k < keys.Length ? input.GetKeyDown(keys[k]) : input.GetButtonDown(buttons[k - keys.Length]);

    /// <summary>The configured finger keys (Config/KeyFingers.json).</summary>
    public static Key[] ConfiguredKeys() => Config.Load<KeyFingerManager>().keys;

    /// <summary>Keys pressed within this many seconds of each other are one chord (see <see cref="HandOver"/>).</summary>
    public const double ChordWindow = 0.05;

    /// <summary>
    /// Keys pressed together are told apart only by how long they are held: when a key lets go of a hold that is still
    /// running, a key of the same chord still held, whose own note was a tap or a point (already done), takes the hold
    /// over and moves onto it.
    /// </summary>
    private void HandOver(ref Finger f, InputSystem keyboard)
    {
        if (f.note is not { noteType: NoteType.Hold } hold || ProgressManager.Instance is not { } progress
            || progress.CurrentTime >= hold.hitTime + hold.holdTime)
        {
            return;
        }
        for (int i = 0; i < downCount; i++)
        {
            int k = order[i];
            ref var g = ref fingers[k];
            if (Math.Abs(g.pressedAt - f.pressedAt) <= ChordWindow && !ReferenceEquals(g.note, hold) && Held(keyboard, k)
                && g.note is { noteType: NoteType.Tap or NoteType.Point })
            {
                g.note = hold;
                g.line = f.line;
                g.x = f.x;
                g.swipe = Vector2.Zero;
                g.slideIn = false;
                return;
            }
        }
    }

    /// <summary>
    /// Claims the note nearest its hit time, within the widest timing window, that no key has claimed yet and that is
    /// still to be played: a tap, hold, point or full flick on screen and unjudged, or any drag or flick (a finger may
    /// have taken one already and it may even have been reported at its hit time; the player still sees it and presses).
    /// Without one the finger follows the mouse.
    /// </summary>
    private void Press(ref Finger f, double now)
    {
        f = new Finger { down = true, minimumFrames = 1 };
        var lines = SpeckleManager.Instance?.allLineNoteControllers;
        if (lines is null)
        {
            return;
        }
        if (claimed.Count == 0)
        {
            claimed.EnsureCapacity(CountNotes(lines));
        }
        Note? best = null;
        NoteController? bestLive = null;
        DecideLineController? bestLine = null;
        double nearest = JudgeManager.Bad;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].decideLineController;
            Nearest(line, line.thisLine?.onlineNotes, true, now, ref best, ref bestLive, ref bestLine, ref nearest);
            Nearest(line, line.thisLine?.offlineNotes, false, now, ref best, ref bestLive, ref bestLine, ref nearest);
        }
        if (best is null || bestLine is null)
        {
            return;
        }
        claimed.Add(best);
        f.note = best;
        f.line = bestLine;
        f.x = best.noteType == NoteType.Point ? 0f : best.positionX;
        switch (best.noteType)
        {
            case NoteType.Drag:
                f.slideIn = true;
                break;
            case NoteType.Flick:
                f.slideIn = true;
                f.swipe = SwipeAlongLine(f.line, f.x);
                f.minimumFrames = flickFrames;
                break;
            case NoteType.FullFlickPink:
            case NoteType.FullFlickBlue:
                f.swipe = SwipeToMarker(bestLive, f.line, f.x);
                f.minimumFrames = flickFrames;
                break;
        }
    }

    private void Nearest(DecideLineController line, Note[]? notes, bool online, double now, ref Note? best, ref NoteController? bestLive,
        ref DecideLineController? bestLine, ref double nearest)
    {
        if (notes is null)
        {
            return;
        }
        for (int i = 0; i < notes.Length; i++)
        {
            var n = notes[i];
            double d = Math.Abs(n.hitTime - now);
            if (d > nearest || (best is not null && d >= nearest) || claimed.Contains(n))
            {
                continue;
            }
            var live = Live(line.lineNoteController.AriseNotes(online), n);
            if (n.noteType is NoteType.Drag or NoteType.Flick || live is { isJudged: false })
            {
                best = n;
                bestLive = live;
                bestLine = line;
                nearest = d;
            }
        }
    }

    private static NoteController? Live(List<NoteController> live, Note note)
    {
        for (int i = 0; i < live.Count; i++)
        {
            if (ReferenceEquals(live[i].thisNote, note))
            {
                return live[i];
            }
        }
        return null;
    }

    private static int CountNotes(List<LineNoteController> lines)
    {
        int count = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].decideLineController.thisLine;
            count += (line?.onlineNotes?.Length ?? 0) + (line?.offlineNotes?.Length ?? 0);
        }
        return count;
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

    private Vector2 SwipeToMarker(NoteController? note, DecideLineController line, float x)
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
    // A finger for a drag or a flick lands out of every note's reach and slides onto its note the next frame: drags and
    // flicks are taken by a moving or resting finger, and landing on one would take any tap beside it before its time.
    private Vector2 Place(ref Finger f, Camera? camera, InputSystem keyboard)
    {
        if (f.line is null || camera is null)
        {
            return keyboard.MousePosition;
        }
        if (f.slideIn && f.frames == 0)
        {
            return OutOfReach;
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
        public bool slideIn;
        /// <summary>Chart time of the press.</summary>
        public double pressedAt;
        public int frames;
        /// <summary>Frames after the press that the finger stays down even when the key is let go at once.</summary>
        public int minimumFrames;
        public Vector2 screen;
    }
}
