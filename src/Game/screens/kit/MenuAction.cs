namespace Scenes.PublicScripts;

/// <summary>What the player asks of a menu, from the keyboard or a gamepad.</summary>
public enum MenuAction
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,

    /// <summary>The next control in reading order (Tab).</summary>
    Next = 4,

    /// <summary>The previous control in reading order (Shift+Tab).</summary>
    Previous = 5,

    /// <summary>Press the focused control (Enter, Space; the gamepad's A).</summary>
    Confirm = 6,

    /// <summary>Go back or cancel (Esc; the gamepad's B).</summary>
    Back = 7,

    /// <summary>Pause a play (the gamepad's Start).</summary>
    Pause = 8,

    /// <summary>The previous page or choice (Page Up; the left shoulder).</summary>
    PageLeft = 9,

    /// <summary>The next page or choice (Page Down; the right shoulder).</summary>
    PageRight = 10,
}
