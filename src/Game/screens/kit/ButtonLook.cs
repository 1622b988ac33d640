namespace Scenes.PublicScripts;

/// <summary>The look of a button role: the face and the label's colour in each state, the corners and the label.</summary>
public sealed class ButtonLook
{
    public StateColors face = new();
    public StateColors ink = new();

    /// <summary>Corner radius in canvas units (at most half the button's height is used).</summary>
    public float radius = 20f;

    public float labelSize = 36f;

    /// <summary>The smallest size a label shrinks to when it does not fit.</summary>
    public float minLabelSize = 20f;

    public bool bold = true;

    /// <summary>Seconds a change of state fades over.</summary>
    public float fade = 0.08f;

    /// <summary>The button's scale while pressed.</summary>
    public float pressedScale = 0.97f;
}
