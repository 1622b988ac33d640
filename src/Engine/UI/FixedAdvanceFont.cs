using System.Text;

namespace Framebeat.Engine.UI;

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
