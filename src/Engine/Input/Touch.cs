using System.Numerics;

namespace Framebeat.Engine.Input;

/// <summary>Phase of a touch, numbered as the platform numbers it.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger in one frame. Positions are screen pixels with the origin at the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    /// <summary>Position where the finger went down.</summary>
    public Vector2 rawPosition;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
    /// <summary>A finger that only plays (a keyboard finger): the UI does not see it.</summary>
    public bool playOnly;

    public override readonly string ToString() => $"touch {fingerId} {phase} at ({position.X:0.#}, {position.Y:0.#})";
}

/// <summary>
/// A source of finger contacts. Once per frame the engine asks every source for the fingers that are down
/// or were lifted since the last frame; phases are worked out by the engine from one frame to the next
/// unless the source states them.
/// </summary>
public interface ITouchSource
{
    /// <summary>Adds this frame's contacts to <paramref name="contacts"/>. <paramref name="time"/> is the frame's clock time.</summary>
    void Poll(double time, List<TouchContact> contacts);
}

/// <summary>A finger contact as a source reports it.</summary>
public struct TouchContact
{
    /// <summary>Identifier of the finger, unique among the source's fingers while it is down.</summary>
    public int id;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    /// <summary>False in the frame the finger is lifted.</summary>
    public bool down;
    /// <summary>True when the contact was cancelled (for example the window lost focus).</summary>
    public bool canceled;
    /// <summary>The phase the source wants reported, or null for the engine to derive it.</summary>
    public TouchPhase? phase;
    /// <summary>The finger only plays: the UI ignores it (a keyboard finger must not press buttons).</summary>
    public bool playOnly;
}

/// <summary>Keys the game reacts to on a desktop keyboard.</summary>
public enum Key
{
    Escape,
    Enter,
    Up,
    Down,
    Left,
    Right,
    Space,
    Backspace,
    F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>The number keys of the main block (not the keypad).</summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>Keyboard state the backend fills once per frame.</summary>
public interface IKeyboardSource
{
    /// <summary>True while the key is held.</summary>
    bool IsDown(Key key);

    /// <summary>Characters typed since the last frame (for text input).</summary>
    void TakeTypedText(System.Text.StringBuilder into);
}
