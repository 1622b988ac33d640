using FontStashSharp;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// Text fonts through FontStashSharp: the font files of a chain are added in order, so a glyph
/// missing from the first (say, a Latin face) is taken from the next (the CJK face). Glyphs are
/// rasterised into a shared atlas on first use; sized fonts are cached.
/// </summary>
public sealed class FontChain : IDisposable
{
    private readonly FontSystem system;
    private readonly Dictionary<int, DynamicSpriteFont> sized = [];

    public FontChain(IEnumerable<string> fontFiles)
    {
        system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        foreach (var file in fontFiles)
        {
            if (!File.Exists(file))
            {
                BackendLog.Error($"font: missing font file {file}");
                continue;
            }
            system.AddFont(File.ReadAllBytes(file));
            FontCount++;
        }
        if (FontCount == 0) throw new FileNotFoundException("no font of the chain could be read");
    }

    public int FontCount { get; }

    /// <summary>The chain at a pixel size (rounded to a whole pixel; cached).</summary>
    public DynamicSpriteFont Get(float pixelSize)
    {
        var key = Math.Max(1, (int)MathF.Round(pixelSize));
        if (!sized.TryGetValue(key, out var font))
        {
            font = system.GetFont(key);
            sized[key] = font;
        }
        return font;
    }

    /// <summary>The default chain of the packaged fonts: every .otf/.ttf under assets/Fonts, in name order.</summary>
    public static FontChain FromFolder(string fontsFolder)
    {
        var files = Directory.Exists(fontsFolder)
            ? Directory.GetFiles(fontsFolder).Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal).ToArray()
            : [];
        return new FontChain(files);
    }

    public void Dispose() => system.Dispose();
}
