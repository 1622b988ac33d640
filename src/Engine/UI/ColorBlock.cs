using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>Colours a selectable tints its target graphic with in each state.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier, float fadeDuration)
{
    public static ColorBlock defaultColorBlock => new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.784f, 0.784f, 0.784f, 0.5f),
        1f,
        0.1f);
}
