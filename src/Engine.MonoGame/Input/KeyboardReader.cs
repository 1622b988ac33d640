using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// Keyboard state of this frame and the last, for "held" and "pressed this frame" questions. Key
/// presses are also latched from the window's key events, so a key pressed and released between two
/// frames still reads as down for one frame, and a key released and pressed again between two frames
/// reads as pressed anew (the events' own repeats while a key is held are not presses).
/// </summary>
public sealed class KeyboardReader
{
    private readonly bool[] latched = new bool[256];
    private readonly bool[] heldByEvents = new bool[256];
    private readonly bool[] pressedByEvents = new bool[256];
    private readonly bool[] pressed = new bool[256];
    private readonly bool[] now = new bool[256];
    private readonly bool[] before = new bool[256];
    private readonly object gate = new();
    private bool altHeld;
    private bool altEnterLatched;

    public KeyboardReader()
    {
    }

    public KeyboardReader(GameWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.KeyDown += (_, e) => KeyWentDown(e.Key);
        window.KeyUp += (_, e) => KeyWentUp(e.Key);
    }

    /// <summary>A key event of the window: the key went down (or repeats while held).</summary>
    public void KeyWentDown(Keys key)
    {
        var k = (int)key;
        lock (gate)
        {
            if ((uint)k < (uint)latched.Length)
            {
                latched[k] = true;
                if (!heldByEvents[k]) pressedByEvents[k] = true;
                heldByEvents[k] = true;
            }
            if (key is Keys.LeftAlt or Keys.RightAlt) altHeld = true;
            else if (key == Keys.Enter && altHeld) altEnterLatched = true;
        }
    }

    /// <summary>A key event of the window: the key came up.</summary>
    public void KeyWentUp(Keys key)
    {
        var k = (int)key;
        lock (gate)
        {
            if ((uint)k < (uint)heldByEvents.Length) heldByEvents[k] = false;
            if (key is Keys.LeftAlt or Keys.RightAlt) altHeld = false;
        }
    }

    public void Poll(bool hasFocus) => Poll(hasFocus, hasFocus ? Keyboard.GetState() : default);

    /// <summary>Takes <paramref name="state"/> as the keys held at this frame, with the events since the last.</summary>
    public void Poll(bool hasFocus, KeyboardState state)
    {
        Array.Copy(now, before, now.Length);
        lock (gate)
        {
            for (var k = 0; k < now.Length; k++)
            {
                now[k] = hasFocus && (state.IsKeyDown((Keys)k) || latched[k]);
                pressed[k] = now[k] && (!before[k] || pressedByEvents[k]);
                latched[k] = false;
                pressedByEvents[k] = false;
            }
            AltEnterPressed = hasFocus && (altEnterLatched || (WasPressedNow(Keys.Enter) && (now[(int)Keys.LeftAlt] || now[(int)Keys.RightAlt])));
            altEnterLatched = false;
        }
    }

    /// <summary>Alt+Enter was pressed this frame (as a chord, however short).</summary>
    public bool AltEnterPressed { get; private set; }

    private bool WasPressedNow(Keys key) => pressed[(int)key];

    public bool IsDown(Keys key) => (uint)key < (uint)now.Length && now[(int)key];

    public bool WasPressed(Keys key) => (uint)key < (uint)pressed.Length && pressed[(int)key];

    public bool WasReleased(Keys key) => (uint)key < (uint)now.Length && !now[(int)key] && before[(int)key];
}
