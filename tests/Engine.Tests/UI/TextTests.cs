using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

public class TextTests
{
    // The fixed-advance font: 0.5 × size per character (1.0 for CJK), lines 1.2 × size high.
    private static Text MakeText(string value, float width = 400, float height = 200)
    {
        var canvas = UIKit.Canvas();
        var text = UIKit.Rect(canvas.transform, "text", Vector2.Zero, new Vector2(width, height)).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = value;
        return text;
    }

    private const string Policy = "Read the <link=\"https://example.org/privacy\">policy</link> and <link=terms><color=#FF0000>terms</color></link>.";

    [Theory]
    [InlineData(880, 628, "https://example.org/privacy")]   // middle of "policy"
    [InlineData(851, 638, "https://example.org/privacy")]   // its first letter's top edge
    [InlineData(985, 628, "terms")]
    [InlineData(810, 628, null)]    // "Read"
    [InlineData(925, 628, null)]    // " and "
    [InlineData(880, 610, null)]    // below the line
    [InlineData(100, 100, null)]    // far outside the text
    public void LinkUnderAPointIsFound(float x, float y, string? expected)
    {
        using var host = new HeadlessHost();
        var text = MakeText(Policy);
        bool found = text.TryGetLinkAt(new Vector2(x, y), null, out var id);
        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, id);
            Assert.Equal(expected, text.GetLinkID(text.FindIntersectingLink(new Vector2(x, y))));
        }
        else
        {
            Assert.Equal(-1, text.FindIntersectingLink(new Vector2(x, y)));
        }
    }

    [Fact]
    public void WrappedLinkIsFoundOnItsOwnLine()
    {
        using var host = new HeadlessHost();
        var text = MakeText(Policy, width: 100);
        Assert.Equal(["Read the", "policy", " and", "terms", "."], text.Runs.Select(r => r.Text));
        Assert.Equal([0, 1, 1, 2, 2], text.Runs.Select(r => r.Line));
        // Rect top-left is (910, 640); "policy" is on the second line (24..48 below the top).
        Assert.Equal("https://example.org/privacy", text.TryGetLinkAt(new Vector2(930, 640 - 30), null, out var id) ? id : null);
        Assert.Equal(-1, text.FindIntersectingLink(new Vector2(930, 640 - 10)));
    }

    [Fact]
    public void ATabIsAGapOfFourSpacesAndIsNotDrawn()
    {
        using var host = new HeadlessHost();
        var text = MakeText("Early 3\tLate 5");
        // 10 units a character at size 20: "Early 3" is 70 wide, the tab 40.
        Assert.Equal(["Early 3", "Late 5"], text.Runs.Select(r => r.Text));
        Assert.Equal(110f, text.Runs[1].X - text.Runs[0].X, 3);
    }

    [Fact]
    public void JoinersMarksAndVariationSelectorsAreNeitherMeasuredNorDrawn()
    {
        using var host = new HeadlessHost();
        // A zero-width joiner, a right-to-left mark, a byte-order mark, an emoji variation selector, a soft hyphen.
        var text = MakeText("\uFEFFA\u200DB\u200FC\uFE0F\u00ADD");
        Assert.Equal(["ABCD"], text.Runs.Select(r => r.Text));
        Assert.Equal(40f, text.Runs[0].Width, 3);
    }

    [Theory]
    [InlineData("你好世界", 50, new[] { "你好", "世界" })]
    [InlineData("one two three", 100, new[] { "one two", "three" })]
    [InlineData("abcdefghijkl", 100, new[] { "abcdefghij", "kl" })]
    [InlineData("a\n\nb", 100, new[] { "a", "b" })]
    [InlineData("one two three", 0, new[] { "one two three" })]
    public void LinesBreakBetweenWordsOrCjkCharacters(string value, float width, string[] expected)
    {
        using var host = new HeadlessHost();
        var text = MakeText(value, width: width);
        Assert.Equal(expected, text.Runs.Select(r => r.Text));
    }

    [Fact]
    public void RichTextStylesRunsAndLeavesUnknownTagsAsWritten()
    {
        using var host = new HeadlessHost();
        var text = MakeText("a<b>b<size=40>c</size></b><color=red>d</color><i>e</i><size=50%>f");
        text.color = Color.blue;
        var runs = text.Runs;
        Assert.Equal(["a", "b", "c", "d", "<i>e</i>", "f"], runs.Select(r => r.Text));
        Assert.Equal([20f, 20f, 40f, 20f, 20f, 10f], runs.Select(r => r.FontSize));
        Assert.Equal([false, true, true, false, false, false], runs.Select(r => r.Bold));
        // Runs share one baseline: the big run starts at the line's top, the others lower.
        Assert.Equal(0, runs[2].Y);
        Assert.Equal(20, runs[0].Y);

        host.Step();
        var items = host.LastFrame.ItemSpan.ToArray().Where(i => i.Kind == DrawKind.Text).ToArray();
        Assert.Equal(6, items.Length);
        Assert.Equal(Color.blue, items[0].Color);
        Assert.Equal(Color.red, items[3].Color);
        Assert.All(items, i => Assert.IsType<TextRun>(i.Payload));
        // First run's top-left on screen (origin top-left): rect top-left (760, 440) plus the baseline drop.
        Assert.Equal(new Vector2(760, 460), items[0].Corner1);
    }

    [Fact]
    public void AlignmentPlacesLinesInTheRectangle()
    {
        using var host = new HeadlessHost();
        var text = MakeText("abcd", width: 400, height: 200);
        text.alignment = TextAnchor.LowerRight;
        var run = text.Runs[0];
        Assert.Equal((360f, 176f), (run.X, run.Y));
        text.alignment = TextAnchor.MiddleCenter;
        run = text.Runs[0];
        Assert.Equal((180f, 88f), (run.X, run.Y));
        Assert.Equal(40f, text.preferredWidth);
    }

    [Fact]
    public void TextSetFromCharactersLaysOutLikeTheSameString()
    {
        using var host = new HeadlessHost();
        var fromString = MakeText("<b>0000</b>123");
        var fromChars = MakeText("");
        Span<char> buffer = stackalloc char[16];
        foreach (var value in new[] { "<b>0000</b>123", "99", "<b>0000</b>124", "" })
        {
            value.AsSpan().CopyTo(buffer);
            fromChars.SetText(buffer[..value.Length]);
            fromString.text = value;
            Assert.Equal(value, fromChars.text);
            Assert.True(fromChars.TextSpan.SequenceEqual(value));
            Assert.Equal(fromString.Runs.Select(r => (r.Text, r.X, r.Width, r.Bold)), fromChars.Runs.Select(r => (r.Chars.ToString(), r.X, r.Width, r.Bold)));
        }
    }
}
