using System.Buffers.Binary;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Framebeat.Engine.UI;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// Text fonts through FontStashSharp: the font files of a chain are added in order, so a glyph
/// missing from the first (say, a Latin face) is taken from the next (the CJK face). Glyphs are
/// rasterised into a shared atlas on first use; sized fonts are cached.
/// The chain is also the UI's <see cref="IFont"/>: advances come from the same glyphs that are drawn
/// (kerning off, as the layout sums advances), at the whole pixel size the text is drawn at, scaled
/// linearly in between; bold is drawn twice, <see cref="BoldExtra"/> of the size apart, and advances
/// that much further. A character that no font of the chain has is drawn (and measured) as <see cref="Placeholder"/>,
/// never as nothing.
/// </summary>
public sealed class FontChain : IFont, IDisposable
{
    /// <summary>Extra advance (and the offset of the second stroke) of bold text, as a fraction of the size.</summary>
    public const float BoldExtra = 1f / 30f;

    /// <summary>
    /// Width and height of a glyph atlas page. The screens' text fits one page of 512 (a 1024 page held 3 MiB more
    /// of texture, mostly empty); more glyphs open another page.
    /// </summary>
    public const int AtlasPageSize = 512;

    /// <summary>The largest pixel size glyphs are rasterised at (larger text is scaled up from it): a glyph must fit one page.</summary>
    public const int MaxPixelSize = AtlasPageSize - 24;

    /// <summary>The shapes a character missing from every font is drawn as, the first one some font has: U+FFFD, a white square, '?'.</summary>
    private static readonly int[] PlaceholderChoices = [0xFFFD, 0x25A1, '?'];

    private readonly FontSystem system;
    private readonly List<IFontSource> sources = [];
    private readonly Dictionary<int, DynamicSpriteFont> sized = [];
    private readonly Dictionary<(int Codepoint, int Size), int> advances = [];
    private readonly Lock gate = new();
    private readonly float ascentRatio = 0.8f;
    private readonly float lineRatio = 1f;

    public FontChain(IEnumerable<string> fontFiles)
    {
        ArgumentNullException.ThrowIfNull(fontFiles);
        var loader = new SourceKeeper(FontSystemDefaults.FontLoader ?? new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()), sources);
        system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasPageSize, TextureHeight = AtlasPageSize, FontLoader = loader }) { UseKernings = false };
        foreach (var file in fontFiles)
        {
            if (!File.Exists(file))
            {
                Debug.LogError($"font: missing font file {file}");
                continue;
            }
            var bytes = File.ReadAllBytes(file);
            system.AddFont(bytes);
            if (FontCount == 0)
            {
                name = Path.GetFileNameWithoutExtension(file);
                if (VerticalMetrics(bytes) is var (ascender, descender, lineGap) && ascender - descender > 0)
                {
                    // FontStashSharp sizes a font so that ascender - descender spans the pixel size.
                    ascentRatio = ascender / (float)(ascender - descender);
                    lineRatio = (ascender - descender + lineGap) / (float)(ascender - descender);
                }
            }
            FontCount++;
        }
        if (FontCount == 0) throw new FileNotFoundException("no font of the chain could be read");
        Placeholder = PlaceholderChoices.FirstOrDefault(c => FontOf(c) >= 0, ' ');
        system.DefaultCharacter = Placeholder;
    }

    /// <summary>The character drawn in place of one that no font of the chain has.</summary>
    public int Placeholder { get; }

    /// <summary>The index in the chain of the first font with a glyph for <paramref name="codepoint"/>, or −1 when none has one (it is drawn as <see cref="Placeholder"/>).</summary>
    public int FontOf(int codepoint)
    {
        lock (gate)
        {
            for (var i = 0; i < sources.Count; i++)
            {
                if (sources[i].GetGlyphId(codepoint) is { } id && id != 0) return i;
            }
        }
        return -1;
    }

    public int FontCount { get; }

    public string name { get; } = "font chain";

    /// <summary>The chain at a pixel size (rounded to a whole pixel; cached).</summary>
    public DynamicSpriteFont Get(float pixelSize)
    {
        var key = PixelKey(pixelSize);
        lock (gate)
        {
            if (!sized.TryGetValue(key, out var font))
            {
                font = system.GetFont(key);
                sized[key] = font;
            }
            return font;
        }
    }

    /// <summary>The whole pixel size text of <paramref name="size"/> pixels is rasterised at.</summary>
    public static int PixelKey(float size) => float.IsFinite(size) ? Math.Clamp((int)MathF.Round(size), 1, MaxPixelSize) : 1;

    public float GetAdvance(Rune character, float fontSize, bool bold)
    {
        if (!(fontSize > 0)) return 0;
        var key = PixelKey(fontSize);
        var advance = WholeAdvance(character.Value, key) * (fontSize / key);
        return bold ? advance + BoldExtra * fontSize : advance;
    }

    public float GetLineHeight(float fontSize) => lineRatio * fontSize;

    public float GetAscent(float fontSize) => ascentRatio * fontSize;

    /// <summary>Width of <paramref name="text"/> drawn at the whole pixel size <paramref name="pixelKey"/>, bold excluded.</summary>
    public float DrawnWidth(ReadOnlySpan<char> text, int pixelKey)
    {
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
            width += WholeAdvance(rune.Value, pixelKey);
        return width;
    }

    /// <summary>
    /// How a run laid out <paramref name="width"/> pixels wide at <paramref name="pixelSize"/> pixels is drawn: the
    /// whole pixel size its glyphs are rasterised at, the scale FontStashSharp draws them with (x stretched so the
    /// drawn advances span the laid-out width, within 0.8 to 1.25 of the size) and the extra spacing per character
    /// of bold text (in unscaled pixels of the rasterised size).
    /// </summary>
    public RunPlacement Place(ReadOnlySpan<char> text, float width, float pixelSize, bool bold)
    {
        var key = PixelKey(pixelSize);
        var size = pixelSize / key;
        var stretch = size;
        var spacing = bold ? BoldExtra * key : 0f;
        // FontStashSharp puts the spacing between characters, not after the last one.
        var characters = 0;
        foreach (var _ in text.EnumerateRunes()) characters++;
        var drawn = DrawnWidth(text, key) + spacing * Math.Max(0, characters - 1);
        if (drawn > 0 && width > 0)
            stretch = Math.Clamp(width / drawn, size * 0.8f, size * 1.25f);
        return new RunPlacement(key, new System.Numerics.Vector2(stretch, size), spacing);
    }

    private int WholeAdvance(int codepoint, int pixelKey)
    {
        lock (gate)
        {
            if (advances.TryGetValue((codepoint, pixelKey), out var cached)) return cached;
        }
        var font = Get(pixelKey);
        var glyphs = font.GetGlyphs(char.ConvertFromUtf32(codepoint), XnaVector2.Zero, XnaVector2.Zero, null, 0, 0, FontSystemEffect.None, 0);
        var advance = 0;
        foreach (var g in glyphs) advance += g.XAdvance;
        lock (gate)
        {
            advances[(codepoint, pixelKey)] = advance;
        }
        return advance;
    }

    /// <summary>The ascender, descender and line gap of an OpenType/TrueType file's 'hhea' table, or null.</summary>
    internal static (int Ascender, int Descender, int LineGap)? VerticalMetrics(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            if (record + 16 > file.Length) return null;
            if (!file.Slice(record, 4).SequenceEqual("hhea"u8)) continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            if (offset < 0 || offset + 10 > file.Length) return null;
            var hhea = file[offset..];
            return (BinaryPrimitives.ReadInt16BigEndian(hhea[4..]), BinaryPrimitives.ReadInt16BigEndian(hhea[6..]), BinaryPrimitives.ReadInt16BigEndian(hhea[8..]));
        }
        return null;
    }

    /// <summary>The name of the file that lists a folder's fonts in the chain's order, one file name a line ('#' starts a comment).</summary>
    public const string ChainFile = "chain.txt";

    /// <summary>
    /// The chain of the packaged fonts: the files <see cref="ChainFile"/> names, in its order, then every other .otf/.ttf
    /// of the folder in name order.
    /// </summary>
    public static FontChain FromFolder(string fontsFolder) => new(ChainFiles(fontsFolder));

    /// <summary>The font files of a folder in the order of its chain (see <see cref="FromFolder"/>).</summary>
    public static IReadOnlyList<string> ChainFiles(string fontsFolder)
    {
        if (!Directory.Exists(fontsFolder)) return [];
        var listed = new List<string>();
        var chainFile = Path.Combine(fontsFolder, ChainFile);
        if (File.Exists(chainFile))
        {
            foreach (var line in File.ReadAllLines(chainFile))
            {
                var entry = line.Trim();
                if (entry.Length == 0 || entry.StartsWith('#')) continue;
                // A bare file name only: the chain never reaches outside its folder.
                if (entry != Path.GetFileName(entry))
                {
                    Debug.LogError($"font: {ChainFile} names {entry}, which is not a file of its folder");
                    continue;
                }
                listed.Add(Path.Combine(fontsFolder, entry));
            }
        }
        var rest = Directory.GetFiles(fontsFolder)
            .Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            .Where(f => !listed.Contains(f, StringComparer.Ordinal))
            .Order(StringComparer.Ordinal);
        return [.. listed, .. rest];
    }

    public void Dispose() => system.Dispose();

    /// <summary>Loads fonts through FontStashSharp's own loader and keeps each loaded source, so the chain can ask which font has a glyph.</summary>
    private sealed class SourceKeeper(IFontLoader inner, List<IFontSource> sources) : IFontLoader
    {
        public IFontSource Load(byte[] data)
        {
            var source = inner.Load(data);
            sources.Add(source);
            return source;
        }
    }
}
