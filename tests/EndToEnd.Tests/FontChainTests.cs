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
    public void TheLargestGlyphsFitOneAtlasPage()
    {
        // Tall and wide glyphs of both faces at the largest size glyphs are rasterised at (a glyph larger than a page
        // cannot be placed at all).
        var glyphs = chain.Get(FontChain.MaxPixelSize * 2).GetGlyphs("ÅgjyW|{}判定龘", XnaVector2.Zero, XnaVector2.Zero, null, 0, 0, FontSystemEffect.None, 0);
        Assert.NotEmpty(glyphs);
        foreach (var g in glyphs)
        {
            Assert.InRange(g.Bounds.Width, 0, FontChain.AtlasPageSize - 2);
            Assert.InRange(g.Bounds.Height, 0, FontChain.AtlasPageSize - 2);
        }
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

    [Theory]
    [InlineData("Perfect", 30, TextAnchor.MiddleCenter)]
    [InlineData("Early 12 Late 3", 34, TextAnchor.MiddleCenter)]
    [InlineData("重试", 44, TextAnchor.MiddleCenter)]
    [InlineData("<b>Continue</b>", 44, TextAnchor.MiddleCenter)]
    [InlineData("Lv.<size=60>15</size>", 36, TextAnchor.MiddleRight)]
    [InlineData("0987654", 46, TextAnchor.UpperRight)]
    [InlineData("<b>98.77 %</b>", 22, TextAnchor.UpperRight)]
    public void CentredAndRightAlignedTextIsDrawnWhereTheLayoutPutsIt(string content, float size, TextAnchor alignment)
    {
        using var runtime = new EngineRuntime(new ManualClock());
        runtime.MakeCurrent();
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var text = GameObject.Create<RectTransform>("Text", canvas.transform).AddComponent<Text>();
        ((RectTransform)text.transform).sizeDelta = new System.Numerics.Vector2(400, 80);
        text.font = chain;
        text.fontSize = size;
        text.alignment = alignment;
        text.text = content;
        // Canvas scales of windows from 960 to 2560 pixels wide (layout made for 1920).
        foreach (var scale in new[] { 0.5f, 2f / 3f, 1f, 4f / 3f })
        {
            // Each run starts drawing at its laid-out X, at the scale the backend draws it with: its drawn advances
            // must end where the layout ends it, or centred text sits left (or right) of the centre.
            float start = float.MaxValue, end = float.MinValue;
            foreach (var run in text.Runs)
            {
                var chars = run.Chars.ToString();
                var placement = chain.Place(chars, run.Width * scale, run.FontSize * scale, run.Bold);
                var drawn = chain.Get(placement.PixelKey).MeasureString(chars, new XnaVector2(placement.Scale.X, placement.Scale.Y), placement.Spacing).X;
                Assert.Equal(run.Width * scale, drawn, 0.75);
                start = Math.Min(start, run.X * scale);
                end = Math.Max(end, (run.X * scale) + drawn);
            }
            float box = 400 * scale;
            float expected = alignment == TextAnchor.MiddleCenter ? box / 2 : box;
            float actual = alignment == TextAnchor.MiddleCenter ? (start + end) / 2 : end;
            Assert.True(Math.Abs(expected - actual) <= 1, $"x{scale}: drawn {start:0.0}..{end:0.0} in a box of {box:0.0}");
        }
    }

    /// <summary>
    /// Every character the settings screen writes (its configuration and the texts of its code) is in the packaged
    /// fonts: a missing one is drawn as a blank, silently.
    /// </summary>
    [Fact]
    public void EveryCharacterOfTheSettingsScreenHasAGlyph()
    {
        var root = E2EEnvironment.RepoRoot();
        // Without a default character, a character no font has measures 0 wide.
        using var fonts = new FontSystem { DefaultCharacter = null };
        foreach (var file in Directory.GetFiles(Path.Combine(root, "assets", "Fonts")).Where(f => f.EndsWith(".otf", StringComparison.Ordinal) || f.EndsWith(".ttf", StringComparison.Ordinal)))
        {
            fonts.AddFont(File.ReadAllBytes(file));
        }
        var font = fonts.GetFont(32);
        var sources = new List<string> { Path.Combine(root, "assets", "Config", "Settings.json") };
        sources.AddRange(Directory.GetFiles(Path.Combine(root, "src", "Game", "screens", "settings"), "*.cs", SearchOption.AllDirectories));
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in sources)
        {
            foreach (var line in File.ReadAllLines(file))
            {
                // Code comments are not drawn.
                var drawn = file.EndsWith(".cs", StringComparison.Ordinal) && line.TrimStart().StartsWith("//", StringComparison.Ordinal) ? "" : line;
                foreach (var rune in drawn.EnumerateRunes())
                {
                    if (rune.Value > 0x7F && !char.IsWhiteSpace(rune.ToString(), 0) && font.MeasureString(rune.ToString()).X <= 0)
                    {
                        missing.Add($"{rune} (U+{rune.Value:X4}) in {Path.GetFileName(file)}");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(", ", missing));
    }

    public void Dispose() => chain.Dispose();
}
