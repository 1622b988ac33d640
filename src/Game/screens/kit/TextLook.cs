using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.PublicScripts;

/// <summary>The look of a label role: size, colour and weight, and how it fits its rectangle.</summary>
public sealed class TextLook
{
    /// <summary>Font size in canvas units.</summary>
    [Between(4, 400)]
    public float size = 32f;

    public Color color = Color.white;

    public bool bold;

    /// <summary>The smallest size the text shrinks to when it does not fit its rectangle; 0 never shrinks.</summary>
    [Between(0, 400)]
    public float minSize;

    /// <summary>Whether the text breaks into lines at its rectangle's width (else it stays on one line and shrinks).</summary>
    public bool wrap;

    /// <summary>Multiplies the distance between lines.</summary>
    [Between(0.5, 4)]
    public float lineSpacing = 1f;
}
