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

    public bool WentDown(Key key) => (uint)key < (uint)Map.Length && keys.WasPressed(Map[(int)key]);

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
                Key.Tab => XnaKeys.Tab,
                Key.LeftShift => XnaKeys.LeftShift,
                Key.RightShift => XnaKeys.RightShift,
                Key.LeftControl => XnaKeys.LeftControl,
                Key.RightControl => XnaKeys.RightControl,
                Key.LeftAlt => XnaKeys.LeftAlt,
                Key.RightAlt => XnaKeys.RightAlt,
                Key.PageUp => XnaKeys.PageUp,
                Key.PageDown => XnaKeys.PageDown,
                Key.Home => XnaKeys.Home,
                Key.End => XnaKeys.End,
                Key.Insert => XnaKeys.Insert,
                Key.Delete => XnaKeys.Delete,
                Key.Minus => XnaKeys.OemMinus,
                Key.Equals => XnaKeys.OemPlus,
                Key.LeftBracket => XnaKeys.OemOpenBrackets,
                Key.RightBracket => XnaKeys.OemCloseBrackets,
                Key.Backslash => XnaKeys.OemPipe,
                Key.Semicolon => XnaKeys.OemSemicolon,
                Key.Apostrophe => XnaKeys.OemQuotes,
                Key.Comma => XnaKeys.OemComma,
                Key.Period => XnaKeys.OemPeriod,
                Key.Slash => XnaKeys.OemQuestion,
                Key.Grave => XnaKeys.OemTilde,
                >= Key.Keypad0 and <= Key.Keypad9 => XnaKeys.NumPad0 + (k - Key.Keypad0),
                Key.KeypadPlus => XnaKeys.Add,
                Key.KeypadMinus => XnaKeys.Subtract,
                Key.KeypadMultiply => XnaKeys.Multiply,
                Key.KeypadDivide => XnaKeys.Divide,
                Key.KeypadPeriod => XnaKeys.Decimal,
                >= Key.F1 and <= Key.F10 => XnaKeys.F1 + (k - Key.F1),
                Key.F12 => XnaKeys.F12,
                _ => XnaKeys.None,
            };
        }
        return map;
    }
}
