using System.Text;

namespace Framebeat.Engine.UI;

/// <summary>
/// Text measurement for layout. The engine lays text out with it and hands the laid-out runs to the backend,
/// which draws them with the real font behind the same object (the desktop backend's fonts implement this
/// interface). Sizes are in the caller's units (canvas units for UI text): every measure scales linearly with
/// <c>fontSize</c>.
/// </summary>
public interface IFont
{
    /// <summary>A name for logs and tests.</summary>
    string name { get; }

    /// <summary>Horizontal advance of one character (a Unicode scalar value) at <paramref name="fontSize"/>.</summary>
    float GetAdvance(Rune character, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next line's top at <paramref name="fontSize"/>.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>Distance from the line's top to its baseline at <paramref name="fontSize"/>.</summary>
    float GetAscent(float fontSize);
}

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

/// <summary>
/// A font without glyphs for headless runs and tests: every character advances <see cref="Advance"/> × font size
/// (characters of the wide East Asian blocks twice that), bold adds <see cref="BoldExtra"/> × font size, a line is
/// <see cref="LineHeight"/> × font size high with its baseline at <see cref="Ascent"/> × font size.
/// </summary>
public sealed class FixedAdvanceFont : IFont
{
    public static FixedAdvanceFont Default { get; } = new();

    public float Advance { get; init; } = 0.5f;
    public float BoldExtra { get; init; }
    public float LineHeight { get; init; } = 1.2f;
    public float Ascent { get; init; } = 1.0f;

    public string name => "fixed-advance";

    public float GetAdvance(Rune character, float fontSize, bool bold)
    {
        float a = IsWide(character.Value) ? Advance * 2 : Advance;
        return (a + (bold ? BoldExtra : 0)) * fontSize;
    }

    public float GetLineHeight(float fontSize) => LineHeight * fontSize;

    public float GetAscent(float fontSize) => Ascent * fontSize;

    internal static bool IsWide(int c) => c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
        or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);
}
