namespace Framebeat.Engine.Input;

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
