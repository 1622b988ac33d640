using Framebeat.Engine.Rendering;

namespace Scenes.PublicScripts;

/// <summary>A colour for each state of a control.</summary>
public sealed class StateColors
{
    public Color normal = Color.white;
    public Color hovered = Color.white;
    public Color pressed = Color.white;
    public Color focused = Color.white;
    public Color disabled = Color.white;

    /// <summary>The colour of <paramref name="state"/>.</summary>
    public Color Of(ControlState state) => state switch
    {
        ControlState.Hovered => hovered,
        ControlState.Pressed => pressed,
        ControlState.Focused => focused,
        ControlState.Disabled => disabled,
        _ => normal,
    };
}
