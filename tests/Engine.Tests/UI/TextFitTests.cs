using System.Numerics;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.Tests.UI;

/// <summary>
/// A text with a smallest size shrinks to fit its rectangle, never below that size and never when it fits already: one
/// line to its width and height, wrapped text to its height at its width. (The fixed-advance font: 0.5 × size per
/// character, lines 1.2 × size high.)
/// </summary>
public class TextFitTests
{
    [Theory]
    // text, width, height, wrap, size, smallest, expected size
    [InlineData("0123456789", 200, 100, false, 40, 10, 40)]     // 200 wide at 40: fits
    [InlineData("0123456789", 100, 100, false, 40, 10, 20)]     // 200 wide in 100: half the size
    [InlineData("0123456789", 100, 100, false, 40, 30, 30)]     // but not below the smallest
    [InlineData("0123456789", 400, 30, false, 40, 10, 25)]      // 48 high in 30: to the height
    [InlineData("0123456789", 100, 100, false, 40, 0, 40)]      // no smallest: never shrinks
    [InlineData("aaaa aaaa aaaa aaaa", 100, 60, true, 20, 8, 20)]      // two lines of 24 in 60: fits
    [InlineData("aaaa aaaa aaaa aaaa", 100, 40, true, 20, 8, 16.6)]    // two lines of 1.2 × size in 40: about 16.6
    public void ATextShrinksToItsRectangleButNotBelowItsSmallestSize(string value, float width, float height, bool wrap, float size, float smallest, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        var text = UIKit.Rect(canvas.transform, "text", Vector2.Zero, new Vector2(width, height)).gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.minFontSize = smallest;
        text.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        text.text = value;
        Assert.Equal(expected, text.fittedFontSize, 0.8f);
        Assert.All(text.Runs, run => Assert.Equal(text.fittedFontSize, run.FontSize, 0.01f));
        // Given more room, it grows back to its size.
        ((RectTransform)text.transform).sizeDelta = new Vector2(4000, 4000);
        Assert.Equal(size, text.fittedFontSize);
    }
}
