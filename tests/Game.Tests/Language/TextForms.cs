using System.Text.RegularExpressions;

namespace Framebeat.Game.Tests.Language;

/// <summary>The forms the language checks look for: a key of the tables, and Chinese in a text.</summary>
internal static partial class TextForms
{
    /// <summary>A key: the screen, then the element, and more parts after dots ("settings.offset.title").</summary>
    [GeneratedRegex(@"^[a-z][A-Za-z0-9]*(\.[A-Za-z0-9]+)+$")]
    public static partial Regex Key();

    /// <summary>Whether <paramref name="text"/> holds a CJK ideograph or CJK or full-width punctuation.</summary>
    public static bool HasChinese(string? text) =>
        (text ?? "").Any(c => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3000' and <= '\u303F' or >= '\uFF00' and <= '\uFFEF');
}
