using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Scenes.SelectMusic;

/// <summary>The song-selection screen's few pictures, drawn in code once per run: a rounded panel to be sliced and a soft fade.</summary>
public static class SelectMusicArt
{
    private static Sprite? rounded;
    private static Sprite? fade;

    /// <summary>Corner radius of <see cref="Rounded"/> in its pixels (also its slicing border).</summary>
    public const int Radius = 20;

    /// <summary>A white rounded square, <see cref="Radius"/> pixels round, for sliced images.</summary>
    public static Sprite Rounded => rounded ??= Sprite.Create(Paint("rounded panel", 64, 64, static (x, y) => RoundedCoverage(x, y, 64, 64, Radius)), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));

    /// <summary>The slicing border of <see cref="Rounded"/>.</summary>
    public static Vector4 RoundedBorder => new(Radius, Radius, Radius, Radius);

    /// <summary>White, opaque on the left and fading out to the right along a smooth curve.</summary>
    public static Sprite Fade => fade ??= Sprite.Create(Paint("side fade", 256, 4, static (x, _) =>
    {
        float t = x / 255f;
        return 1f - (t * t * (3f - (2f * t)));
    }), new Rect(0, 0, 256, 4), new Vector2(0.5f, 0.5f));

    private static float RoundedCoverage(int x, int y, int w, int h, float radius)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float cx = Math.Clamp(px, radius, w - radius);
        float cy = Math.Clamp(py, radius, h - radius);
        float d = MathF.Sqrt(((px - cx) * (px - cx)) + ((py - cy) * (py - cy)));
        return Math.Clamp(radius - d + 0.5f, 0f, 1f);
    }

    private static Texture2D Paint(string name, int width, int height, Func<int, int, float> alpha)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(x, y), 0f, 1f) * 255f);
            }
        }
        return new Texture2D(name, width, height) { Pixels = pixels };
    }
}
