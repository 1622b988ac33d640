using System.Text;
using Framebeat.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Framebeat.Engine.MonoGame.Input;

/// <summary>The engine's keyboard over MonoGame's keyboard state and the window's typed text.</summary>
public sealed class DesktopKeyboard : IKeyboardSource
{
    private static readonly XnaKeys[] Map = BuildMap();
    private readonly KeyboardReader keys;
    private readonly StringBuilder typed = new();
    private readonly object gate = new();

    public DesktopKeyboard(KeyboardReader keys, Microsoft.Xna.Framework.GameWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        this.keys = keys;
        window.TextInput += (_, e) =>
        {
            if (char.IsControl(e.Character) && e.Character != '\b') return;
            lock (gate) typed.Append(e.Character);
        };
    }

    public bool IsDown(Key key) => (uint)key < (uint)Map.Length && keys.IsDown(Map[(int)key]);

    public void TakeTypedText(StringBuilder into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (gate)
        {
            into.Append(typed);
            typed.Clear();
        }
    }

    private static XnaKeys[] BuildMap()
    {
        var values = Enum.GetValues<Key>();
        var map = new XnaKeys[values.Max(v => (int)v) + 1];
        foreach (var k in values)
        {
            map[(int)k] = k switch
            {
                Key.Escape => XnaKeys.Escape,
                Key.Enter => XnaKeys.Enter,
                Key.Up => XnaKeys.Up,
                Key.Down => XnaKeys.Down,
                Key.Left => XnaKeys.Left,
                Key.Right => XnaKeys.Right,
                Key.Space => XnaKeys.Space,
                Key.Backspace => XnaKeys.Back,
                Key.F11 => XnaKeys.F11,
                >= Key.A and <= Key.Z => XnaKeys.A + (k - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => XnaKeys.D0 + (k - Key.Digit0),
                _ => XnaKeys.None,
            };
        }
        return map;
    }
}
