using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>A rectangle of a picture drawn as a quad: texture, rectangle (pixels, origin bottom-left of the texture), pivot and pixels per unit.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivotNormalized, float pixelsPerUnit, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivotNormalized = pivotNormalized;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    /// <summary>Makes a sprite from a rectangle of <paramref name="texture"/>; <paramref name="pivot"/> is normalized (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit, texture.name);
    }

    /// <summary>A sprite covering the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string name { get; set; }

    public Texture2D texture { get; }

    /// <summary>Rectangle in texture pixels, origin at the texture's bottom-left.</summary>
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the rectangle (0,0 bottom-left).</summary>
    public Vector2 pivotNormalized { get; }

    /// <summary>Pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 pivot => new(pivotNormalized.X * rect.width, pivotNormalized.Y * rect.height);

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The rectangle in texture pixels with the origin at the top-left, as backends sample it.</summary>
    public Rect SourceRect => new(rect.x, texture.height - rect.y - rect.height, rect.width, rect.height);
}
