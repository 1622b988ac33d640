using System.Numerics;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// White interface shapes drawn in code and tinted by their images: a rounded rectangle for sliced panels, buttons
/// and tracks, and a soft-edged disc for knobs and dots. Made once per run.
/// </summary>
public static class UiArt
{
    /// <summary>Corner radius of the rounded-rectangle picture, in its pixels.</summary>
    public const int Radius = 32;

    private static readonly Lock Gate = new();
    private static Sprite? rounded;
    private static Sprite? disc;

    /// <summary>A white rounded rectangle, to be sliced with <see cref="Border"/>.</summary>
    public static Sprite Rounded
    {
        get
        {
            lock (Gate)
            {
                return rounded ??= Paint("ui rounded", (2 * Radius) + 2, (2 * Radius) + 2, static (x, y, w, h) =>
                {
                    float qx = MathF.Max(MathF.Abs(x - (w / 2f)) - ((w / 2f) - Radius), 0f);
                    float qy = MathF.Max(MathF.Abs(y - (h / 2f)) - ((h / 2f) - Radius), 0f);
                    return Coverage(new Vector2(qx, qy).Length() - Radius);
                });
            }
        }
    }

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Disc
    {
        get
        {
            lock (Gate)
            {
                return disc ??= Paint("ui disc", 96, 96, static (x, y, w, h) => Coverage(new Vector2(x - (w / 2f), y - (h / 2f)).Length() - 46f));
            }
        }
    }

    /// <summary>The slicing border of <see cref="Rounded"/>.</summary>
    public static Vector4 Border => new(Radius, Radius, Radius, Radius);

    /// <summary>Makes <paramref name="image"/> a sliced rounded rectangle with corners of <paramref name="radius"/> canvas units.</summary>
    public static Image MakeRounded(Image image, float radius, Color color)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.sprite = Rounded;
        image.type = ImageType.Sliced;
        image.border = Border;
        image.pixelsPerUnitMultiplier = Radius / Math.Max(radius, 0.5f);
        image.color = color;
        return image;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Sprite Paint(string name, int width, int height, Func<float, float, float, float, float> alpha)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha(x + 0.5f, y + 0.5f, width, height) * 255f), 0, 255);
            }
        }
        var texture = new Texture2D(name, width, height) { Pixels = pixels };
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f);
    }
}
