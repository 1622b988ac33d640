using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>What an element needs to draw itself in one frame.</summary>
public readonly struct UIDrawContext
{
    internal UIDrawContext(Matrix4x4 worldToScreen, float alpha, SortKey sort, Canvas canvas)
    {
        WorldToScreen = worldToScreen;
        Alpha = alpha;
        Sort = sort;
        Canvas = canvas;
    }

    /// <summary>Canvas world (screen pixels, origin bottom-left) to back-buffer pixels (origin top-left).</summary>
    public Matrix4x4 WorldToScreen { get; }

    /// <summary>Product of the canvas groups above the element.</summary>
    public float Alpha { get; }

    public SortKey Sort { get; }

    public Canvas Canvas { get; }
}

/// <summary>
/// Base of the visible UI elements. A graphic draws inside its <see cref="RectTransform"/> and, while
/// <see cref="raycastTarget"/> is set, receives hits there.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's colour (multiplied into its texture).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether hits inside the rectangle land on this element.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A second colour multiplied in by transitions (a button's tint); white when none is running.</summary>
    public Color tintColor { get; set; } = Color.white;

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{name} has no RectTransform.");

    /// <summary>The root canvas the element is drawn by, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    protected override void Awake() => UIElement.EnsureRect(this);

    /// <summary>Adds this frame's items.</summary>
    protected internal abstract void Emit(in UIDrawContext context, DrawList list);

    /// <summary>
    /// Whether a hit at a screen point inside the rectangle counts: canvas groups that do not block hits and
    /// hit-test filters on this object or above it can refuse it.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        bool checkGroups = true;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            bool stopGroups = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed)
                {
                    continue;
                }
                if (c is CanvasGroup g)
                {
                    if (!checkGroups || !g.isActiveAndEnabled)
                    {
                        continue;
                    }
                    if (!g.blocksRaycasts)
                    {
                        return false;
                    }
                    stopGroups |= g.ignoreParentGroups;
                }
                else if (c is ICanvasRaycastFilter filter)
                {
                    if (c is Behaviour b && !b.isActiveAndEnabled)
                    {
                        continue;
                    }
                    bool ok;
                    try
                    {
                        ok = filter.IsRaycastLocationValid(screenPoint, eventCamera);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                        ok = false;
                    }
                    if (!ok)
                    {
                        return false;
                    }
                }
            }
            if (stopGroups)
            {
                checkGroups = false;
            }
        }
        return true;
    }

    /// <summary>The final colour of this element's items.</summary>
    protected Color FinalColor(in UIDrawContext context)
    {
        var c = color * tintColor;
        return c with { a = c.a * context.Alpha };
    }

    /// <summary>Local-to-screen matrix of this element.</summary>
    protected Matrix4x4 LocalToScreen(in UIDrawContext context) => transform.localToWorldMatrix * context.WorldToScreen;

    /// <summary>Adds a textured quad covering local (x0, y0)–(x1, y1) that shows <paramref name="source"/> of <paramref name="texture"/>; nothing when fully transparent.</summary>
    protected void AddQuad(DrawList list, in UIDrawContext context, in Matrix4x4 localToScreen, Texture2D texture, Rect source, float x0, float y0, float x1, float y1, Color finalColor)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (finalColor.a <= 0)
        {
            return;
        }
        ref var item = ref list.AddItem();
        item.Kind = DrawKind.Sprite;
        item.Texture = texture;
        item.Source = source;
        item.Color = finalColor;
        item.Sort = context.Sort;
        item.Source0 = this;
        item.Sequence = list.ItemCount;
        SpriteRenderer.SetCorners(ref item, localToScreen, x0, y0, x1, y1, source.width, source.height, false, false);
    }
}

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine parts: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    Sliced = 1,
}

/// <summary>Shows a sprite (or plain colour when it has none) in its rectangle, simple or sliced.</summary>
public class Image : Graphic
{
    public Sprite? sprite { get; set; }

    public ImageType type { get; set; }

    /// <summary>Slicing borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }

    /// <summary>Scales the sprite's pixels per unit for slicing (larger makes the borders thinner).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Whether a sliced image draws its centre part.</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Simple images only: keep the sprite's aspect, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>The sprite alone is shown here; an alias used by scenes that swap pictures.</summary>
    public Sprite? overrideSprite
    {
        get => sprite;
        set => sprite = value;
    }

    protected internal override void Emit(in UIDrawContext context, DrawList list)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0)
        {
            return;
        }
        var m = LocalToScreen(context);
        var color = FinalColor(context);
        var s = sprite;
        var texture = s?.texture ?? Texture2D.whiteTexture;
        var source = s?.SourceRect ?? new Rect(0, 0, 1, 1);
        if (s is null || type == ImageType.Simple || border == Vector4.Zero)
        {
            float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
            if (preserveAspect && s is not null && s.rect.height > 0 && s.rect.width > 0)
            {
                float aspect = s.rect.width / s.rect.height;
                if (r.width / r.height > aspect)
                {
                    float w = r.height * aspect;
                    x0 = r.center.X - w / 2;
                    x1 = x0 + w;
                }
                else
                {
                    float h = r.width / aspect;
                    y0 = r.center.Y - h / 2;
                    y1 = y0 + h;
                }
            }
            AddQuad(list, context, m, texture, source, x0, y0, x1, y1, color);
            return;
        }
        EmitSliced(list, context, m, s, r, color);
    }

    private void EmitSliced(DrawList list, in UIDrawContext context, in Matrix4x4 m, Sprite s, Rect r, Color color)
    {
        float ppu = s.pixelsPerUnit / context.Canvas.referencePixelsPerUnit * Math.Max(pixelsPerUnitMultiplier, 1e-4f);
        var b = border;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        if (left + right > r.width && left + right > 0)
        {
            float k = r.width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.height && bottom + top > 0)
        {
            float k = r.height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        var src = s.SourceRect;
        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        Span<float> us = [src.x, src.x + b.X, src.xMax - b.Z, src.xMax];
        // Source rows run down from the top: local row 0 (bottom) is the source's last band.
        Span<float> vs = [src.yMax, src.yMax - b.Y, src.y + b.W, src.y];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter)
                {
                    continue;
                }
                float x0 = xs[col], x1 = xs[col + 1], y0 = ys[row], y1 = ys[row + 1];
                if (x1 - x0 <= 0 || y1 - y0 <= 0)
                {
                    continue;
                }
                var source = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                if (source.width <= 0 || source.height <= 0)
                {
                    continue;
                }
                AddQuad(list, context, m, s.texture, source, x0, y0, x1, y1, color);
            }
        }
    }
}

/// <summary>Shows a texture (or a part of it, <see cref="uvRect"/>) in its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>The part of the texture shown, as fractions (origin bottom-left).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Emit(in UIDrawContext context, DrawList list)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0)
        {
            return;
        }
        var t = texture ?? Texture2D.whiteTexture;
        var uv = uvRect;
        var source = new Rect(uv.x * t.width, (1 - uv.y - uv.height) * t.height, uv.width * t.width, uv.height * t.height);
        AddQuad(list, context, LocalToScreen(context), t, source, r.xMin, r.yMin, r.xMax, r.yMax, FinalColor(context));
    }
}

/// <summary>Clips the drawing of everything below its element to the element's rectangle, and refuses hits outside it.</summary>
public sealed class RectMask2D : Behaviour
{
    internal readonly UIClip enter = new() { Enabled = true };
    internal readonly UIClip exit = new();

    protected override void Awake() => UIElement.EnsureRect(this);

    /// <summary>The rectangle in canvas world units (screen pixels, origin bottom-left), axis-aligned.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            ((RectTransform)transform).GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}
