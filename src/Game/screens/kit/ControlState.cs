namespace Scenes.PublicScripts;

/// <summary>The state a control shows: pressed wins over hovered, hovered over focused.</summary>
public enum ControlState
{
    Normal = 0,
    Hovered = 1,
    Pressed = 2,
    Focused = 3,
    Disabled = 4,
}
