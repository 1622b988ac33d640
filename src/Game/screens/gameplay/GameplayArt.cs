using System.Numerics;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Rendering;

namespace Scenes.Gameplay;

/// <summary>
/// The pictures and sounds of the play screen, drawn in code: anti-aliased geometric shapes (rounded bars,
/// chevrons, rings, sparks) rendered once into textures at about the size they are shown, and short
/// synthesised hit sounds, one per note kind. Colours are the caller's (from the configuration).
/// </summary>
public static class GameplayArt
{
    /// <summary>A 1 × 1 world-unit sprite of one colour (for pieces whose renderer colour the code resets to white).</summary>
    public static Sprite Solid(string name, Color colour, Vector2 pivot)
    {
        // A 4 × 4 block sampled in its middle 2 × 2, so that filtering never reaches a neighbour.
        var region = Paint(name, 4, 4, (x, y, w, h) => new Vector4(colour.r * colour.a, colour.g * colour.a, colour.b * colour.a, colour.a), padding: 0);
        var r = region.rect;
        return Sprite.Create(region.texture, new Rect(r.x + 1, r.y + 1, 2, 2), pivot, 2f);
    }

    /// <summary>A 1 × 1 world-unit white sprite with its pivot in the centre (edges, lines, masks).</summary>
    public static Sprite Unit(Vector2 pivot) => current is null
        ? Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), pivot, 1f)
        : Solid("unit", Color.white, pivot);

    /// <summary>
    /// A note head: a rounded bar <paramref name="widthUnits"/> wide with a light rim, a soft inner gradient and,
    /// for the multi look, a golden outer outline.
    /// </summary>
    public static Sprite NoteBar(string name, Color fill, Color rim, float widthUnits, float heightUnits, bool multi, Color multiColour, int chevrons = 0)
    {
        const int W = 192;
        int h = Math.Max(8, (int)MathF.Round(W * heightUnits / widthUnits));
        float pad = multi ? 10f : 4f;
        var region = Paint(name, W + (int)(2 * pad), h + (int)(2 * pad), (x, y, w, hh) =>
        {
            float cx = x - w / 2f, cy = y - hh / 2f;
            float halfW = W / 2f, halfH = h / 2f, radius = halfH;
            float d = RoundedBox(cx, cy, halfW, halfH, radius);
            var c = new Vector4(0, 0, 0, 0);
            if (multi)
            {
                float outline = Coverage(d - 6f) - Coverage(d - 1.5f);
                c = Over(c, multiColour, outline * 0.95f);
                float glow = MathF.Exp(-MathF.Max(0, d) / 3.5f) * (d > 0 ? 0.55f : 0f);
                c = Over(c, multiColour, glow);
            }
            float body = Coverage(d);
            float shade = 0.78f + 0.22f * (1f - MathF.Abs(cy) / halfH);
            var inner = new Color(fill.r * shade, fill.g * shade, fill.b * shade, fill.a);
            c = Over(c, inner, body);
            float rimMask = body * (1f - Coverage(d + 3.5f));
            c = Over(c, rim, rimMask);
            float shine = body * Coverage(-(cy + halfH * 0.15f) - 0f) * 0.18f * (1f - Coverage(d + 6f));
            c = Over(c, Color.white, shine);
            for (int k = 0; k < chevrons; k++)
            {
                float ox = (k - (chevrons - 1) / 2f) * halfH * 1.5f;
                float cd = Chevron(cx - ox, cy, halfH * 0.55f, 3.2f);
                c = Over(c, rim, Coverage(cd) * body);
            }
            return c;
        });
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), W / widthUnits);
    }

    /// <summary>The stretchable body of a hold: a translucent bar one world unit tall with bright sides, pivot at its bottom.</summary>
    public static Sprite HoldBody(string name, Color fill, float widthUnits)
    {
        const int W = 64;
        int H = Math.Max(8, (int)MathF.Round(W / widthUnits));
        var region = Paint(name, W, H, (x, y, w, h) =>
        {
            float cx = MathF.Abs(x - w / 2f);
            float edge = Coverage(cx - (W / 2f - 1f));
            float side = Coverage(cx - (W / 2f - 1f)) - Coverage(cx - (W / 2f - 6f));
            var c = Over(new Vector4(0, 0, 0, 0), fill.WithAlpha(0.42f), edge);
            c = Over(c, fill.WithAlpha(0.95f), side);
            return c;
        });
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0f), H);
    }

    /// <summary>An arrow-head marker pointing to +x.</summary>
    public static Sprite Arrow(string name, Color colour, float sizeUnits)
    {
        const int S = 64;
        var region = Paint(name, S, S, (x, y, w, h) =>
        {
            float cx = x - w / 2f, cy = y - h / 2f;
            // A triangle pointing right, softened.
            float d = MathF.Max(MathF.Max(-cx - 14f, MathF.Abs(cy) * 1.1f + cx * 0.95f - 12f), -1000f);
            return Over(new Vector4(0, 0, 0, 0), colour, Coverage(d));
        });
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), S / sizeUnits);
    }

    /// <summary>A soft ring for the hit effect, white (tinted by the renderer).</summary>
    public static Sprite Ring(string name, float sizeUnits)
    {
        const int S = 160;
        var region = Paint(name, S, S, (x, y, w, h) =>
        {
            float r = new Vector2(x - w / 2f, y - h / 2f).Length();
            float ring = Coverage(MathF.Abs(r - 62f) - 7f);
            float halo = MathF.Exp(-MathF.Abs(r - 62f) / 9f) * 0.45f;
            float square = Coverage(MathF.Max(MathF.Abs(x - w / 2f), MathF.Abs(y - h / 2f)) - 34f) - Coverage(MathF.Max(MathF.Abs(x - w / 2f), MathF.Abs(y - h / 2f)) - 29f);
            var c = Over(new Vector4(0, 0, 0, 0), Color.white, MathF.Min(1f, ring + halo));
            return Over(c, Color.white, square * 0.85f);
        });
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), S / sizeUnits);
    }

    /// <summary>A soft horizontal glow band one world unit tall (its brightness falls off from the middle row).</summary>
    public static Sprite SoftBand(string name)
    {
        const int W = 8, H = 64;
        var region = Paint(name, W, H, (x, y, w, h) =>
        {
            float d = MathF.Abs(y - h / 2f) / (h / 2f);
            float a = MathF.Exp(-d * d * 7f);
            return Over(new Vector4(0, 0, 0, 0), Color.white, a);
        });
        var r = region.rect;
        return Sprite.Create(region.texture, new Rect(r.x + 2, r.y, W - 4, H), new Vector2(0.5f, 0.5f), H);
    }

    /// <summary>A radial glow.</summary>
    public static Sprite Glow(string name, float sizeUnits)
    {
        const int S = 96;
        var region = Paint(name, S, S, (x, y, w, h) =>
        {
            float r = new Vector2(x - w / 2f, y - h / 2f).Length() / (S / 2f);
            float a = MathF.Max(0, 1f - r);
            return Over(new Vector4(0, 0, 0, 0), Color.white, a * a);
        });
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), S / sizeUnits);
    }

    /// <summary>A small diamond spark.</summary>
    public static Sprite Spark(string name, float sizeUnits)
    {
        const int S = 32;
        var region = Paint(name, S, S, (x, y, w, h) =>
        {
            float d = MathF.Abs(x - w / 2f) + MathF.Abs(y - h / 2f) - 13f;
            return Over(new Vector4(0, 0, 0, 0), Color.white, Coverage(d));
        });
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), S / sizeUnits);
    }

    /// <summary>A dash pattern for the play-area border: half opaque, half clear, along x.</summary>
    public static Texture2D Dashes(string name, Color colour)
    {
        return Paint(name, 32, 4, (x, y, w, h) => Over(new Vector4(0, 0, 0, 0), colour, x < 16 ? 1f : 0f), standalone: true).texture;
    }

    /// <summary>A picture used when a song has none: a dark diagonal gradient.</summary>
    public static Sprite Backdrop(string name, Color top, Color bottom)
    {
        const int W = 160, H = 90;
        var region = Paint(name, W, H, standalone: true, shader: (x, y, w, h) =>
        {
            float t = Math.Clamp((y / h) * 0.8f + (x / w) * 0.2f, 0f, 1f);
            var c = Color.Lerp(top, bottom, t);
            return new Vector4(c.r, c.g, c.b, 1f);
        });
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), H / 10f);
    }

    // ----- sounds -----

    /// <summary>A short percussive hit sound: a pitched ping with a noise click, optionally swept.</summary>
    public static AudioClip HitSound(string name, float frequency, float sweep, float seconds, float noise)
    {
        const int Rate = 48000;
        int n = (int)(Rate * seconds);
        var samples = new float[n];
        var random = new Random(name.GetHashCode(StringComparison.Ordinal));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 38f / seconds * 0.12f) * MathF.Min(1f, t * 2000f);
            float f = frequency * (1f + sweep * t / seconds);
            phase += 2 * Math.PI * f / Rate;
            float tone = (float)Math.Sin(phase) * 0.6f + (float)Math.Sin(phase * 2.01) * 0.15f;
            float click = (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t * 900f) * noise;
            samples[i] = (tone * env + click) * 0.7f;
        }
        return AudioClip.Create(name, samples, 1, Rate);
    }

    // ----- painting -----

    internal delegate Vector4 Shader(float x, float y, float width, float height);

    /// <summary>A rectangle of a texture (pixels, origin bottom-left, as sprites take it).</summary>
    internal readonly record struct Region(Texture2D texture, Rect rect);

    [ThreadStatic]
    private static Atlas? current;

    /// <summary>
    /// Paints the pictures made until <see cref="EndAtlas"/> into one shared texture, so that the notes and
    /// effects of a box draw in few batches.
    /// </summary>
    public static void BeginAtlas(string name, int width, int height) => current = new Atlas(name, width, height);

    /// <summary>Stops collecting pictures into the shared texture; returns it.</summary>
    public static Texture2D? EndAtlas()
    {
        var atlas = current;
        current = null;
        return atlas?.texture;
    }

    /// <summary>A shelf packer over one RGBA texture.</summary>
    private sealed class Atlas(string name, int width, int height)
    {
        public readonly Texture2D texture = new(name, width, height) { Pixels = new byte[width * height * 4] };
        private int x;
        private int y;
        private int shelf;

        public (int left, int top) Place(int w, int h, int padding)
        {
            if (x + w + padding > texture.width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h + padding > texture.height)
            {
                return (-1, -1);
            }
            var at = (x, y);
            x += w + padding;
            shelf = Math.Max(shelf, h + padding);
            return at;
        }
    }

    internal static Region Paint(string name, int width, int height, Shader shader, int padding = 2, bool standalone = false)
    {
        byte[] pixels;
        int stride, left = 0, top = 0;
        Texture2D texture;
        var atlas = standalone ? null : current;
        if (atlas is not null && atlas.Place(width, height, padding) is var (l, t) && l >= 0)
        {
            texture = atlas.texture;
            pixels = texture.Pixels!;
            stride = texture.width;
            left = l;
            top = t;
        }
        else
        {
            pixels = new byte[width * height * 4];
            stride = width;
            texture = new Texture2D(name, width, height) { Pixels = pixels };
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = shader(x + 0.5f, y + 0.5f, width, height);
                int i = ((top + y) * stride + left + x) * 4;
                float a = Math.Clamp(c.W, 0f, 1f);
                pixels[i] = ToByte(a > 0 ? c.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }
        return new Region(texture, new Rect(left, texture.height - top - height, width, height));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Composites <paramref name="colour"/> with coverage <paramref name="k"/> over a premultiplied colour.</summary>
    internal static Vector4 Over(Vector4 under, Color colour, float k)
    {
        float a = Math.Clamp(colour.a * k, 0f, 1f);
        return new Vector4(colour.r * a + under.X * (1 - a), colour.g * a + under.Y * (1 - a), colour.b * a + under.Z * (1 - a), a + under.W * (1 - a));
    }

    /// <summary>Pixel coverage of a signed distance (negative inside), one pixel of smoothing.</summary>
    internal static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    internal static float RoundedBox(float x, float y, float halfW, float halfH, float r)
    {
        float qx = MathF.Abs(x) - halfW + r, qy = MathF.Abs(y) - halfH + r;
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A chevron pointing up (towards −y in texture rows, i.e. up on screen), stroke half-width <paramref name="stroke"/>.</summary>
    private static float Chevron(float x, float y, float size, float stroke)
    {
        float ax = MathF.Abs(x);
        // Distance to the two segments from (0, -size/2) to (±size, size/2).
        var a = new Vector2(0, -size * 0.5f);
        var b = new Vector2(size, size * 0.5f);
        var p = new Vector2(ax, y);
        var ba = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ba) / ba.LengthSquared(), 0f, 1f);
        return (p - a - ba * t).Length() - stroke;
    }
}
