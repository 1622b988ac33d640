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

    public KeyboardReader()
    {
    }

    public KeyboardReader(GameWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.KeyDown += (_, e) =>
        {
            var k = (int)e.Key;
            if ((uint)k < (uint)latched.Length)
                lock (gate) latched[k] = true;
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
        }
    }

    public bool IsDown(Keys key) => (uint)key < (uint)now.Length && now[(int)key];

    public bool WasPressed(Keys key) => IsDown(key) && !before[(int)key];

    public bool WasReleased(Keys key) => (uint)key < (uint)now.Length && !now[(int)key] && before[(int)key];
}
