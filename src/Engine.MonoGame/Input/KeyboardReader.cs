using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>
/// Keyboard state of this frame and the last, for "held" and "pressed this frame" questions. Key
/// presses are also latched from the window's key events, so a key pressed and released between two
/// frames still reads as down for one frame.
/// </summary>
public sealed class KeyboardReader
{
    private readonly bool[] latched = new bool[256];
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
        window.KeyDown += (_, e) =>
        {
            var k = (int)e.Key;
            lock (gate)
            {
                if ((uint)k < (uint)latched.Length) latched[k] = true;
                if (e.Key is Keys.LeftAlt or Keys.RightAlt) altHeld = true;
                else if (e.Key == Keys.Enter && altHeld) altEnterLatched = true;
            }
        };
        window.KeyUp += (_, e) =>
        {
            if (e.Key is Keys.LeftAlt or Keys.RightAlt)
                lock (gate) altHeld = false;
        };
    }

    public void Poll(bool hasFocus)
    {
        Array.Copy(now, before, now.Length);
        var state = hasFocus ? Keyboard.GetState() : default;
        lock (gate)
        {
            for (var k = 0; k < now.Length; k++)
            {
                now[k] = hasFocus && (state.IsKeyDown((Keys)k) || latched[k]);
                latched[k] = false;
            }
            AltEnterPressed = hasFocus && (altEnterLatched || (WasPressedNow(Keys.Enter) && (now[(int)Keys.LeftAlt] || now[(int)Keys.RightAlt])));
            altEnterLatched = false;
        }
    }

    /// <summary>Alt+Enter was pressed this frame (as a chord, however short).</summary>
    public bool AltEnterPressed { get; private set; }

    private bool WasPressedNow(Keys key) => now[(int)key] && !before[(int)key];

    public bool IsDown(Keys key) => (uint)key < (uint)now.Length && now[(int)key];

    public bool WasPressed(Keys key) => IsDown(key) && !before[(int)key];

    public bool WasReleased(Keys key) => (uint)key < (uint)now.Length && !now[(int)key] && before[(int)key];
}
