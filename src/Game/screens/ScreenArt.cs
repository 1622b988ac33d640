using System.Numerics;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Scenes.Gameplay;

namespace Scenes.PublicScripts;

/// <summary>
/// White pictures for the screens' panels and decorations, drawn in code once per run and tinted by the images
/// that show them: a rounded panel for nine-slicing, a disc for knobs and dots, a vertical gradient, a sideways
/// fade, a soft round glow and a line that fades out at both ends.
/// </summary>
public static class ScreenArt
{
    private static readonly object Gate = new();
    private static Sprite? panel;
    private static Sprite? gradient;
    private static Sprite? glow;
    private static Sprite? line;
    private static Sprite? disc;
    private static Sprite? sideFade;
    private static Sprite? ring;

    /// <summary>Border of <see cref="Panel"/> in canvas units (its corner radius).</summary>
    public const float PanelBorder = 24f;

    /// <summary>A white rounded rectangle to be nine-sliced with <see cref="PanelBorder"/> as its border.</summary>
    public static Sprite Panel => Made(ref panel, static () =>
    {
        const int Size = 64;
        const float Radius = PanelBorder;
        var region = GameplayArt.Paint("panel", Size, Size, static (x, y, w, h) =>
        {
            float d = GameplayArt.RoundedBox(x - w / 2f, y - h / 2f, w / 2f - 1f, h / 2f - 1f, Radius);
            return GameplayArt.Over(Vector4.Zero, Color.white, GameplayArt.Coverage(d));
        }, padding: 0, standalone: true);
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
    });

    /// <summary>Makes <paramref name="image"/> a sliced <see cref="Panel"/> whose corners are <paramref name="radius"/> canvas units round.</summary>
    public static Image MakeRounded(Image image, float radius, Color color)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.sprite = Panel;
        image.type = ImageType.Sliced;
        image.border = new Vector4(PanelBorder);
        image.pixelsPerUnitMultiplier = PanelBorder / Math.Max(radius, 0.5f);
        image.color = color;
        return image;
    }

    /// <summary>Thickness in pixels of the outline of <see cref="Ring"/> (its border is <see cref="PanelBorder"/>).</summary>
    public const float RingThickness = 6f;

    /// <summary>The outline of <see cref="Panel"/>, <see cref="RingThickness"/> pixels thick, to be nine-sliced: a focus ring.</summary>
    public static Sprite Ring => Made(ref ring, static () =>
    {
        const int Size = 64;
        const float Radius = PanelBorder;
        var region = GameplayArt.Paint("ring", Size, Size, static (x, y, w, h) =>
        {
            float outer = GameplayArt.RoundedBox(x - w / 2f, y - h / 2f, w / 2f - 1f, h / 2f - 1f, Radius);
            float inner = GameplayArt.RoundedBox(x - w / 2f, y - h / 2f, w / 2f - 1f - RingThickness, h / 2f - 1f - RingThickness, Radius - RingThickness);
            return GameplayArt.Over(Vector4.Zero, Color.white, GameplayArt.Coverage(outer) * (1f - GameplayArt.Coverage(inner)));
        }, padding: 0, standalone: true);
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
    });

    /// <summary>A white disc with a smooth edge.</summary>
    public static Sprite Disc => Made(ref disc, static () =>
    {
        var region = GameplayArt.Paint("disc", 96, 96, static (x, y, w, h) =>
            GameplayArt.Over(Vector4.Zero, Color.white, GameplayArt.Coverage(new Vector2(x - w / 2f, y - h / 2f).Length() - 46f)), padding: 0, standalone: true);
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
    });

    /// <summary>White, opaque on the left and fading out to the right along a smooth curve.</summary>
    public static Sprite SideFade => Made(ref sideFade, static () =>
    {
        var region = GameplayArt.Paint("side fade", 256, 4, static (x, y, w, h) =>
        {
            float t = (x - 0.5f) / (w - 1f);
            return GameplayArt.Over(Vector4.Zero, Color.white, 1f - (t * t * (3f - (2f * t))));
        }, padding: 0, standalone: true);
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
    });

    /// <summary>White at the top fading to transparent at the bottom; stretch it over an area.</summary>
    public static Sprite Gradient => Made(ref gradient, static () =>
    {
        var region = GameplayArt.Paint("gradient", 4, 256, static (x, y, w, h) =>
        {
            float k = 1f - y / h;
            return GameplayArt.Over(Vector4.Zero, Color.white, k * k * (3f - 2f * k));
        }, padding: 0, standalone: true);
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
    });

    /// <summary>A soft white disc, opaque in the middle and gone at its edge.</summary>
    public static Sprite Glow => Made(ref glow, static () =>
    {
        var region = GameplayArt.Paint("glow", 256, 256, static (x, y, w, h) =>
        {
            float r = new Vector2(x - w / 2f, y - h / 2f).Length() / (w / 2f);
            float k = Math.Clamp(1f - r, 0f, 1f);
            return GameplayArt.Over(Vector4.Zero, Color.white, k * k);
        }, padding: 0, standalone: true);
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
    });

    /// <summary>A horizontal white line, full in the middle and fading out towards both ends.</summary>
    public static Sprite Line => Made(ref line, static () =>
    {
        var region = GameplayArt.Paint("line", 512, 8, static (x, y, w, h) =>
        {
            float along = 1f - MathF.Abs(x - w / 2f) / (w / 2f);
            float across = 1f - MathF.Abs(y - h / 2f) / (h / 2f);
            return GameplayArt.Over(Vector4.Zero, Color.white, MathF.Sqrt(Math.Clamp(along, 0f, 1f)) * Math.Clamp(across * 1.6f, 0f, 1f));
        }, padding: 0, standalone: true);
        return Sprite.Create(region.texture, region.rect, new Vector2(0.5f, 0.5f), 100f);
    });

    private static Sprite Made(ref Sprite? slot, Func<Sprite> make)
    {
        lock (Gate)
        {
            return slot ??= make();
        }
    }
}
