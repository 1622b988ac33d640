using System.Numerics;
using System.Text;

namespace Framebeat.Engine.Input;

/// <summary>
/// The input snapshot of one engine, taken at the start of every frame from its touch sources and keyboard.
/// Phases: a new contact is Began; a contact that moved is Moved, else Stationary; a lifted one is Ended
/// (Canceled when the source cancels it); an identifier that disappears without being lifted ends too.
/// </summary>
public sealed class InputSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<ITouchSource> sources = new();
    private readonly List<TouchContact> contacts = new(16);
    private Touch[] touches = new Touch[10];
    private int touchCount;
    private readonly Dictionary<long, FingerState> fingers = new();
    private readonly List<long> stale = new();
    /// <summary>Every key, listed once: the poll walks this list rather than asking the enum each frame (which allocates).</summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly bool[] keysNow = new bool[AllKeys.Length];
    private readonly bool[] keysBefore = new bool[AllKeys.Length];
    private readonly bool[] keysPressed = new bool[AllKeys.Length];
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] buttonsNow = new bool[ButtonCount];
    private readonly bool[] buttonsBefore = new bool[ButtonCount];
    private readonly StringBuilder typed = new();
    private double lastTime;

    internal InputSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The keyboard the backend fills; null means no keyboard.</summary>
    public IKeyboardSource? Keyboard { get; set; }

    /// <summary>The gamepad the backend fills; null means none.</summary>
    public IGamepadSource? Gamepad { get; set; }

    /// <summary>True while a gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The gamepad's left stick this frame (each axis −1..1, y up); zero without a gamepad.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>The mouse wheel's turn in this frame, in notches (positive: away from the player); the backend sets it.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Pointer position in screen pixels (origin bottom-left), kept up to date by the backend even with no button down.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>True when a pointer (mouse) exists; the UI uses it for hover and pointer-exit.</summary>
    public bool MousePresent { get; set; }

    /// <summary>When false (for example while a pause screen wants no play touches) no touches are reported.</summary>
    public bool Enabled { get; set; } = true;

    public void AddSource(ITouchSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        sources.Add(source);
    }

    public void RemoveSource(ITouchSource source) => sources.Remove(source);

    /// <summary>The touch sources, in the order they are polled.</summary>
    public IReadOnlyList<ITouchSource> Sources => sources;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        }
        return touches[index];
    }

    /// <summary>The touches of this frame.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    public bool GetKey(Key key) => keysNow[(int)key];

    public bool GetKeyDown(Key key) => keysPressed[(int)key];

    public bool GetKeyUp(Key key) => !keysNow[(int)key] && keysBefore[(int)key];

    /// <summary>True while the gamepad's <paramref name="button"/> is held.</summary>
    public bool GetButton(GamepadButton button) => buttonsNow[(int)button];

    /// <summary>True in the frame the gamepad's <paramref name="button"/> went down.</summary>
    public bool GetButtonDown(GamepadButton button) => buttonsNow[(int)button] && !buttonsBefore[(int)button];

    public bool GetButtonUp(GamepadButton button) => !buttonsNow[(int)button] && buttonsBefore[(int)button];

    /// <summary>Characters typed during the last frame.</summary>
    public string InputString { get; private set; } = "";

    internal void BeginFrame(double now)
    {
        float dt = (float)(now - lastTime);
        lastTime = now;
        // The keys and the gamepad first: a touch source may make fingers of them (keyboard and gamepad fingers) and
        // reads this frame's keys and buttons.
        Array.Copy(keysNow, keysBefore, keysNow.Length);
        if (Keyboard is { } kb)
        {
            foreach (var k in AllKeys)
            {
                keysNow[(int)k] = kb.IsDown(k);
                keysPressed[(int)k] = keysNow[(int)k] && (!keysBefore[(int)k] || kb.WentDown(k));
            }
            typed.Clear();
            kb.TakeTypedText(typed);
            InputString = typed.Length == 0 ? "" : typed.ToString();
        }
        else
        {
            Array.Clear(keysPressed);
        }
        Array.Copy(buttonsNow, buttonsBefore, buttonsNow.Length);
        var pad = Gamepad;
        GamepadConnected = pad is { IsConnected: true };
        for (int b = 0; b < buttonsNow.Length; b++)
        {
            buttonsNow[b] = GamepadConnected && pad!.IsDown((GamepadButton)b);
        }
        GamepadLeftStick = GamepadConnected ? pad!.LeftStick : Vector2.Zero;
        touchCount = 0;
        contacts.Clear();
        for (int s = 0; s < sources.Count; s++)
        {
            int before = contacts.Count;
            try
            {
                sources[s].Poll(now, contacts);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                contacts.RemoveRange(before, contacts.Count - before);
            }
            for (int i = before; i < contacts.Count; i++)
            {
                AddContact(s, contacts[i], dt);
            }
        }
        // Fingers not reported this frame end (their source lost them).
        stale.Clear();
        foreach (var (key, state) in fingers)
        {
            if (state.seenFrame != runtime.FrameTime.frameCount)
            {
                stale.Add(key);
            }
        }
        foreach (var key in stale)
        {
            var state = fingers[key];
            fingers.Remove(key);
            Push(new Touch
            {
                fingerId = state.id,
                position = state.position,
                rawPosition = state.start,
                phase = TouchPhase.Canceled,
                deltaTime = dt,
                tapCount = 1,
                playOnly = state.playOnly,
            });
        }

        if (!Enabled)
        {
            touchCount = 0;
        }
    }

    private void AddContact(int source, TouchContact c, float dt)
    {
        long key = ((long)source << 32) | (uint)c.id;
        bool known = fingers.TryGetValue(key, out var state);
        if (!known)
        {
            if (!c.down && c.phase is null)
            {
                // A finger lifted before it was ever seen down: report it as a tap that began and ended.
                state = new FingerState { id = NewId(), position = c.position, start = c.position, playOnly = c.playOnly };
                Push(Make(state, c.position, TouchPhase.Ended, dt));
                return;
            }
            state = new FingerState { id = NewId(), position = c.position, start = c.position, playOnly = c.playOnly };
        }
        TouchPhase phase;
        if (c.phase is { } given)
        {
            phase = given;
        }
        else if (c.canceled)
        {
            phase = TouchPhase.Canceled;
        }
        else if (!c.down)
        {
            phase = TouchPhase.Ended;
        }
        else if (!known)
        {
            phase = TouchPhase.Began;
        }
        else
        {
            phase = c.position != state.position ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        var touch = Make(state, c.position, phase, dt);
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            fingers.Remove(key);
        }
        else
        {
            state.position = c.position;
            state.seenFrame = runtime.FrameTime.frameCount;
            fingers[key] = state;
        }
        Push(touch);
    }

    private static Touch Make(FingerState state, Vector2 position, TouchPhase phase, float dt) => new()
    {
        fingerId = state.id,
        position = position,
        rawPosition = state.start,
        deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : position - state.position,
        deltaTime = dt,
        tapCount = 1,
        phase = phase,
        playOnly = state.playOnly,
    };

    private int NewId()
    {
        // Smallest identifier not in use, as touch screens number fingers.
        for (int id = 0; ; id++)
        {
            bool used = false;
            foreach (var f in fingers.Values)
            {
                if (f.id == id)
                {
                    used = true;
                    break;
                }
            }
            if (!used)
            {
                return id;
            }
        }
    }

    private void Push(Touch t)
    {
        if (touchCount == touches.Length)
        {
            Array.Resize(ref touches, touches.Length * 2);
        }
        touches[touchCount++] = t;
    }

    private struct FingerState
    {
        public int id;
        public Vector2 position;
        public Vector2 start;
        public int seenFrame;
        public bool playOnly;
    }
}
