using System.Numerics;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// Where an element sits in its parent's rectangle, in canvas units: its anchors (fractions of the parent), its pivot
/// (a fraction of itself), the pivot's offset from the anchors' reference point and its size beyond what the anchors
/// span. The factories say it the way a layout is thought of: a corner or an edge of the parent with a margin, a band
/// along an edge, the parent inset by margins, or a fraction of the parent.
/// </summary>
public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public static Place Fill(float inset = 0f) => Margins(inset, inset, inset, inset);

    /// <summary>The parent inset by a margin on each side.</summary>
    public static Place Margins(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, Middle, new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>
    /// An element of <paramref name="size"/> at <paramref name="anchor"/> (a point of the parent, as fractions), moved by
    /// <paramref name="offset"/>; its own matching point sits there (the top-right corner at the top-right anchor) unless a
    /// pivot is given.
    /// </summary>
    public static Place At(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, offset, size);

    /// <summary>Centred in the parent, moved by <paramref name="offset"/>.</summary>
    public static Place Center(Vector2 size, Vector2 offset = default) => At(Middle, size, offset);

    /// <summary>The top-left corner, <paramref name="margin"/> in from both edges.</summary>
    public static Place TopLeft(Vector2 size, Vector2 margin) => At(new Vector2(0f, 1f), size, new Vector2(margin.X, -margin.Y));

    public static Place TopRight(Vector2 size, Vector2 margin) => At(Vector2.One, size, new Vector2(-margin.X, -margin.Y));

    public static Place BottomLeft(Vector2 size, Vector2 margin) => At(Vector2.Zero, size, margin);

    public static Place BottomRight(Vector2 size, Vector2 margin) => At(new Vector2(1f, 0f), size, new Vector2(-margin.X, margin.Y));

    /// <summary>Centred on the top edge, <paramref name="margin"/> below it.</summary>
    public static Place Top(Vector2 size, float margin = 0f, float x = 0f) => At(new Vector2(0.5f, 1f), size, new Vector2(x, -margin));

    public static Place Bottom(Vector2 size, float margin = 0f, float x = 0f) => At(new Vector2(0.5f, 0f), size, new Vector2(x, margin));

    public static Place Left(Vector2 size, float margin = 0f, float y = 0f) => At(new Vector2(0f, 0.5f), size, new Vector2(margin, y));

    public static Place Right(Vector2 size, float margin = 0f, float y = 0f) => At(new Vector2(1f, 0.5f), size, new Vector2(-margin, y));

    /// <summary>A band of <paramref name="height"/> along the top edge, as wide as the parent less the side margins.</summary>
    public static Place TopBand(float height, float top = 0f, float left = 0f, float right = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2((left - right) / 2f, -top), new Vector2(-(left + right), height));

    public static Place BottomBand(float height, float bottom = 0f, float left = 0f, float right = 0f) =>
        new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2((left - right) / 2f, bottom), new Vector2(-(left + right), height));

    /// <summary>A band of <paramref name="width"/> along the left edge, as tall as the parent less the top and bottom margins.</summary>
    public static Place LeftBand(float width, float left = 0f, float top = 0f, float bottom = 0f) =>
        new(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(left, (bottom - top) / 2f), new Vector2(width, -(top + bottom)));

    public static Place RightBand(float width, float right = 0f, float top = 0f, float bottom = 0f) =>
        new(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-right, (bottom - top) / 2f), new Vector2(width, -(top + bottom)));

    /// <summary>
    /// The part of the parent between the fractions <paramref name="xMin"/>..<paramref name="xMax"/> and
    /// <paramref name="yMin"/>..<paramref name="yMax"/>, inset by <paramref name="inset"/> on every side.
    /// </summary>
    public static Place Fraction(float xMin, float yMin, float xMax, float yMax, float inset = 0f) =>
        new(new Vector2(xMin, yMin), new Vector2(xMax, yMax), Middle, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>Cell <paramref name="index"/> of <paramref name="count"/> equal columns side by side, <paramref name="gap"/> apart.</summary>
    public static Place Column(int index, int count, float gap = 0f)
    {
        float n = Math.Max(1, count);
        return new(new Vector2(index / n, 0f), new Vector2((index + 1) / n, 1f), Middle,
            new Vector2(Lead(index, count, gap), 0f), new Vector2(-gap * (n - 1f) / n, 0f));
    }

    /// <summary>Cell <paramref name="index"/> of <paramref name="count"/> equal rows from the top, <paramref name="gap"/> apart.</summary>
    public static Place Row(int index, int count, float gap = 0f)
    {
        float n = Math.Max(1, count);
        int fromBottom = count - 1 - index;
        return new(new Vector2(0f, fromBottom / n), new Vector2(1f, (fromBottom + 1) / n), Middle,
            new Vector2(0f, Lead(fromBottom, count, gap)), new Vector2(0f, -gap * (n - 1f) / n));
    }

    /// <summary>The same place with its edges moved in by the given margins (out, for negative ones).</summary>
    public Place Inset(float left, float top, float right, float bottom) => this with
    {
        Size = Size - new Vector2(left + right, top + bottom),
        Position = Position + new Vector2((left * (1f - Pivot.X)) - (right * Pivot.X), (bottom * (1f - Pivot.Y)) - (top * Pivot.Y)),
    };

    /// <summary>The same place moved by <paramref name="offset"/>.</summary>
    public Place Moved(Vector2 offset) => this with { Position = Position + offset };

    /// <summary>Puts <paramref name="rect"/> here.</summary>
    public void ApplyTo(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.anchorMin = AnchorMin;
        rect.anchorMax = AnchorMax;
        rect.pivot = Pivot;
        rect.sizeDelta = Size;
        rect.anchoredPosition = Position;
    }

    /// <summary>The shift of cell <paramref name="index"/>'s centre that leaves equal gaps between the cells and none at the ends.</summary>
    private static float Lead(int index, int count, float gap)
    {
        float n = Math.Max(1, count);
        return gap * ((2f * index) - n + 1f) / (2f * n);
    }
}
