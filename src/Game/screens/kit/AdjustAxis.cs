namespace Scenes.PublicScripts;

/// <summary>Which arrows change a focused control's value instead of moving the focus on.</summary>
public enum AdjustAxis
{
    /// <summary>Every arrow moves the focus.</summary>
    None = 0,

    /// <summary>Left and Right change the value (a slider, a toggle, a step, a row of choices).</summary>
    Horizontal = 1,

    /// <summary>Up and Down change the value (a list).</summary>
    Vertical = 2,
}
