using Microsoft.Xna.Framework.Input;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>Keyboard state of this frame and the last, for "held" and "pressed this frame" questions.</summary>
public sealed class KeyboardReader
{
    private KeyboardState previous;
    private KeyboardState current;

    public void Poll(bool hasFocus)
    {
        previous = current;
        current = hasFocus ? Keyboard.GetState() : default;
    }

    public bool IsDown(Keys key) => current.IsKeyDown(key);

    public bool WasPressed(Keys key) => current.IsKeyDown(key) && !previous.IsKeyDown(key);

    public bool WasReleased(Keys key) => !current.IsKeyDown(key) && previous.IsKeyDown(key);
}
