using System.Text;
using FontStashSharp;
using Framebeat.Engine;
using Framebeat.Engine.MonoGame.Rendering;
using Framebeat.Engine.UI;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Framebeat.EndToEnd.Tests;

/// <summary>The packaged font chain as the UI's font: what the layout measures is what FontStashSharp draws.</summary>
public sealed class FontChainTests : IDisposable
{
    private readonly FontChain chain = FontChain.FromFolder(Path.Combine(E2EEnvironment.RepoRoot(), "assets", "Fonts"));

    [Theory]
    [InlineData("Framebeat demo: sprites, mask, line, text", 40)]
    [InlineData("AVATAR Wavy To.", 24)]
    [InlineData("判定 设置 音乐 播放 暂停", 40)]
    [InlineData("Mixed 中文 text", 17)]
    public void MeasuredWidthIsTheDrawnWidth(string text, int size)
    {
        var drawn = chain.Get(size).MeasureString(text).X;
        Assert.Equal(drawn, chain.MeasureWidth(text, size), 0.01);
        // A fractional size measures the glyphs of the whole pixel size it is drawn at, scaled to it.
        Assert.Equal(chain.MeasureWidth(text, size) * (size + 0.3f) / size, chain.MeasureWidth(text, size + 0.3f), 0.01);
    }

    [Fact]
    public void TheBaselineIsWhereTheGlyphsSit()
    {
        // 'H' sits on the baseline: the bottom of its drawn bounds is the font's ascent below the line's top.
        var glyph = chain.Get(100).GetGlyphs("H", XnaVector2.Zero, XnaVector2.Zero, null, 0, 0, FontSystemEffect.None, 0)[0];
        Assert.Equal(glyph.Bounds.Bottom, chain.GetAscent(100), 1.0);
        Assert.InRange(chain.GetLineHeight(40), 40, 60);
    }

    [Fact]
    public void TextLaidOutWithTheChainIsAsWideAsDrawn()
    {
        using var runtime = new EngineRuntime(new ManualClock());
        runtime.MakeCurrent();
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var text = GameObject.Create<RectTransform>("Text", canvas.transform).AddComponent<Text>();
        text.font = chain;
        text.fontSize = 30;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "Score <size=40>判定</size> <b>bold</b>";
        var widths = text.Runs.Sum(r => r.Width);
        var expected = chain.Get(30).MeasureString("Score ").X + chain.Get(40).MeasureString("判定").X + chain.Get(30).MeasureString(" ").X
                       + chain.Get(30).MeasureString("bold").X + 4 * FontChain.BoldExtra * 30;
        Assert.Equal(expected, widths, 0.5);
        Assert.Equal(expected, text.preferredWidth, 0.5);
    }

    public void Dispose() => chain.Dispose();
}
