namespace Framebeat.Engine.UI;

/// <summary>Helpers over <see cref="IFont"/>.</summary>
public static class FontMeasure
{
    /// <summary>Width of <paramref name="text"/> on one line.</summary>
    public static float MeasureWidth(this IFont font, ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(font);
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            w += font.GetAdvance(rune, fontSize, bold);
        }
        return w;
    }
}
