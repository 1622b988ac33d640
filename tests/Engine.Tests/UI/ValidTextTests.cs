using System.Numerics;
using System.Text;
using Framebeat.Engine.Hosting;

namespace Framebeat.Engine.Tests.UI;

public class ValidTextTests
{
    /// <summary>Broken and unusual texts as a file can hold them, and what the game makes of them.</summary>
    internal static readonly (string Text, string Expected)[] Table =
    [
        ("\ud800", "\uFFFD"),                             // lone high surrogate
        ("\udc00", "\uFFFD"),                             // lone low surrogate
        ("a\ud800", "a\uFFFD"),                           // high surrogate at the end
        ("\udc00\ud800", "\uFFFD\uFFFD"),                 // the two in the wrong order
        ("\ud83c\udfb5\ud83c", "\ud83c\udfb5\uFFFD"),     // a pair and then a lone half
        ("a\0b", "a\0b"),                                 // U+0000 is valid text
        ("\uFFFF\uFFFE", "\uFFFF\uFFFE"),                 // noncharacters are valid text
        ("\u200F\u05E9\u05DC\u05D5\u05DD\u202E", "\u200F\u05E9\u05DC\u05D5\u05DD\u202E"), // right-to-left marks
        ("e\u0301\u0301\u0301\u0338", "e\u0301\u0301\u0301\u0338"),                     // combining marks
    ];

    /// <summary>Indexes into <see cref="Table"/>: the test runner cannot tell lone surrogates apart in its case names.</summary>
    public static TheoryData<int> Texts => [.. Enumerable.Range(0, Table.Length)];

    [Theory]
    [MemberData(nameof(Texts))]
    public void LoneSurrogatesBecomeTheReplacementCharacterAndNothingElseChanges(int index)
    {
        var (text, expected) = Table[index];
        Assert.Equal(expected, ValidText.Of(text));
        Assert.Equal(expected, new StringBuilder("x").AppendValid(text).ToString(1, expected.Length));
        Assert.Equal(text == expected, ValidText.IsValid(text));
        if (text == expected) Assert.Same(text, ValidText.Of(text));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextLaysOutAnyStringWithoutALoneSurrogateInItsRuns(int index)
    {
        var (value, expected) = Table[index];
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var text = UIKit.Rect(canvas.transform, "text", Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Framebeat.Engine.UI.Text>();
        text.text = value + new string('W', 10_000);
        host.Step();
        var drawn = string.Concat(text.Runs.Select(r => r.Text));
        Assert.True(ValidText.IsValid(drawn), drawn[..Math.Min(20, drawn.Length)]);
        // Line feeds and format characters (the direction marks) are not drawn.
        var shown = string.Concat(expected.Where(c => c != '\n' && char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format));
        Assert.StartsWith(shown, drawn, StringComparison.Ordinal);
    }
}
