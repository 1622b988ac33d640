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

    /// <summary>Song titles and artist names in the scripts imported songs come in: every character is drawn from a font of the chain.</summary>
    [Theory]
    [InlineData("夜に駆ける — ヨルシカ", "Japanese: kana and kanji")]
    [InlineData("ぼくのりりっくのぼうよみ・ギャラクシー", "Japanese: hiragana, katakana, the middle dot")]
    [InlineData("밤편지 — 아이유", "Korean")]
    [InlineData("Кино — Группа крови", "Russian")]
    [InlineData("Ξεχασμένη Ἀρετή — Μίκης Θεοδωράκης", "Greek, with a polytonic letter")]
    [InlineData("Ça plane pour moi — Æon Flux, Şişli, Łódź, Tiếng Việt, ǅ", "Latin with accents")]
    [InlineData("黃霑 – 滄海一聲笑 𠀋", "traditional ideographs and one of extension B")]
    public void TitlesInEveryScriptDrawEveryGlyph(string title, string script)
    {
        var glyphs = chain.Get(32).GetGlyphs(title, XnaVector2.Zero, XnaVector2.Zero, null, 0, 0, FontSystemEffect.None, 0);
        var runes = title.EnumerateRunes().ToArray();
        Assert.Equal(runes.Length, glyphs.Count);
        for (var i = 0; i < runes.Length; i++)
        {
            var rune = runes[i];
            Assert.True(chain.FontOf(rune.Value) >= 0, $"{script}: no font has {rune} (U+{rune.Value:X4})");
            Assert.Equal(rune.Value, glyphs[i].Codepoint);
            if (!Rune.IsWhiteSpace(rune))
                Assert.True(glyphs[i].Bounds.Width > 0 && glyphs[i].Bounds.Height > 0, $"{script}: {rune} (U+{rune.Value:X4}) is drawn empty");
        }
    }

    [Theory]
    [InlineData(0xE000)] // private use
    [InlineData(0x1F3B5)] // an emoji: no colour font is shipped
    [InlineData(0x10000)] // Linear B
    public void ACharacterNoFontHasDrawsThePlaceholder(int codepoint)
    {
        Assert.Equal(-1, chain.FontOf(codepoint));
        Assert.Equal(0xFFFD, chain.Placeholder);
        var font = chain.Get(40);
        var missing = font.GetGlyphs(char.ConvertFromUtf32(codepoint), XnaVector2.Zero, XnaVector2.Zero, null, 0, 0, FontSystemEffect.None, 0).Single();
        var placeholder = font.GetGlyphs("\uFFFD", XnaVector2.Zero, XnaVector2.Zero, null, 0, 0, FontSystemEffect.None, 0).Single();
        Assert.True(missing.Bounds.Width > 0 && missing.Bounds.Height > 0, "a missing character is drawn as nothing");
        Assert.Equal(placeholder.Bounds.Size, missing.Bounds.Size);
        Assert.Equal(placeholder.XAdvance, missing.XAdvance);
        // The layout measures what is drawn.
        Assert.Equal(placeholder.XAdvance, chain.MeasureWidth(char.ConvertFromUtf32(codepoint), 40), 0.01);
    }

    [Fact]
    public void TheChainFileSetsTheOrderAndStaysInItsFolder()
    {
        var folder = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            foreach (var name in new[] { "A.ttf", "B.otf", "C.ttf", "notes.txt" }) File.WriteAllText(Path.Combine(folder, name), "");
            File.WriteAllLines(Path.Combine(folder, FontChain.ChainFile), ["# first first", "C.ttf", "", "../outside.ttf", "/etc/outside.ttf", "A.ttf"]);
            Assert.Equal(["C.ttf", "A.ttf", "B.otf"], FontChain.ChainFiles(folder).Select(Path.GetFileName));
            File.Delete(Path.Combine(folder, FontChain.ChainFile));
            Assert.Equal(["A.ttf", "B.otf", "C.ttf"], FontChain.ChainFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
        // The packaged chain starts with the CJK face, whose metrics set the line.
        Assert.StartsWith("NotoSansCJK", Path.GetFileName(FontChain.ChainFiles(Path.Combine(E2EEnvironment.RepoRoot(), "assets", "Fonts"))[0]), StringComparison.Ordinal);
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
