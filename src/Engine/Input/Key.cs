namespace Framebeat.Engine.Input;

/// <summary>Keys the game reacts to on a desktop keyboard. New keys are added at the end (a key's number never changes).</summary>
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
    Tab,
    LeftShift, RightShift,
    LeftControl, RightControl,
    LeftAlt, RightAlt,
    PageUp, PageDown,
    Home, End,
    Insert, Delete,
    /// <summary>The punctuation keys of a US layout, named after their unshifted character.</summary>
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    /// <summary>The keypad.</summary>
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
}
