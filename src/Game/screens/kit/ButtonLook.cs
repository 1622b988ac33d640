using Framebeat.Engine.Configuration;

namespace Scenes.PublicScripts;

/// <summary>The look of a button role: the face and the label's colour in each state, the corners and the label.</summary>
public sealed class ButtonLook
{
    public StateColors face = new();
    public StateColors ink = new();

    /// <summary>Corner radius in canvas units (at most half the button's height is used).</summary>
    [Between(0, 200)]
    public float radius = 20f;

    [Between(4, 200)]

    public float labelSize = 36f;

    /// <summary>The smallest size a label shrinks to when it does not fit.</summary>
    [Between(4, 200)]
    public float minLabelSize = 20f;

    public bool bold = true;

    /// <summary>Seconds a change of state fades over.</summary>
    [Between(0, 2)]
    public float fade = 0.08f;

    /// <summary>The button's scale while pressed.</summary>
    [Between(0.5, 1.5)]
    public float pressedScale = 0.97f;
}
