using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>What a renderer needs to know about the camera pass it draws into.</summary>
public readonly struct RenderContext
{
    internal RenderContext(Camera camera, Matrix4x4 worldToScreen, float pixelsPerUnit, int passIndex, Rect viewport)
    {
        Viewport = viewport;
        Camera = camera;
        WorldToScreen = worldToScreen;
        PixelsPerUnit = pixelsPerUnit;
        PassIndex = passIndex;
    }

    public Camera Camera { get; }

    /// <summary>World to back-buffer pixels (origin top-left, y down), row vectors.</summary>
    public Matrix4x4 WorldToScreen { get; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public int PassIndex { get; }

    /// <summary>The pass's viewport in target pixels, origin top-left; items wholly outside it are not drawn.</summary>
    public Rect Viewport { get; }

    /// <summary>True when the quad with these screen corners misses the viewport entirely.</summary>
    public bool Outside(in DrawItem item)
    {
        float minX = MathF.Min(MathF.Min(item.Corner0.X, item.Corner1.X), MathF.Min(item.Corner2.X, item.Corner3.X));
        float maxX = MathF.Max(MathF.Max(item.Corner0.X, item.Corner1.X), MathF.Max(item.Corner2.X, item.Corner3.X));
        float minY = MathF.Min(MathF.Min(item.Corner0.Y, item.Corner1.Y), MathF.Min(item.Corner2.Y, item.Corner3.Y));
        float maxY = MathF.Max(MathF.Max(item.Corner0.Y, item.Corner1.Y), MathF.Max(item.Corner2.Y, item.Corner3.Y));
        var v = Viewport;
        return maxX < v.x || minX > v.xMax || maxY < v.y || minY > v.yMax;
    }

    public Vector2 ToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreen);
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>Base of components that put items into the draw list.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingLayerID { get; set; }

    public int sortingOrder { get; set; }

    internal int renderSlot = -1;
    internal int sequence;

    public SortKey SortKey => new(sortingLayerID, sortingOrder);

    /// <summary>Adds this frame's items for one camera.</summary>
    public abstract void Emit(in RenderContext context, DrawList list);

    protected override void OnEnable() => EngineRuntime.Current.Rendering.AddRenderer(this);

    protected override void OnDisable() => EngineRuntime.Current.Rendering.RemoveRenderer(this);
}

/// <summary>Draws a sprite with a colour, sorting position and mask interaction.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    public SpriteMaskInteraction maskInteraction { get; set; }

    public override void Emit(in RenderContext context, DrawList list)
    {
        var s = sprite;
        if (s is null)
        {
            return;
        }
        var m = transform.localToWorldMatrix * context.WorldToScreen;
        float w = s.rect.width / s.pixelsPerUnit, h = s.rect.height / s.pixelsPerUnit;
        float x0 = -s.pivotNormalized.X * w, y0 = -s.pivotNormalized.Y * h;
        float x1 = x0 + w, y1 = y0 + h;
        if (flipX)
        {
            (x0, x1) = (-x1, -x0);
        }
        if (flipY)
        {
            (y0, y1) = (-y1, -y0);
        }
        ref var item = ref list.AddItem();
        item.Kind = DrawKind.Sprite;
        item.Texture = s.texture;
        item.Source = s.SourceRect;
        item.Color = color;
        item.Sort = SortKey;
        item.MaskInteraction = maskInteraction;
        item.Source0 = this;
        item.Sequence = sequence;
        SetCorners(ref item, m, x0, y0, x1, y1, s.rect.width, s.rect.height, flipX, flipY);
        if (context.Outside(item))
        {
            list.RemoveLastItem();
        }
    }

    internal static void SetCorners(ref DrawItem item, in Matrix4x4 m, float x0, float y0, float x1, float y1, float srcW, float srcH, bool flipX, bool flipY)
    {
        static Vector2 P(in Matrix4x4 m, float x, float y) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
        item.Corner0 = P(m, x0, y0);
        item.Corner1 = P(m, x0, y1);
        item.Corner2 = P(m, x1, y1);
        item.Corner3 = P(m, x1, y0);
        // Source pixel (u right, v down from the rectangle's top-left) to screen; flips swap the edges the texture runs along.
        var topLeft = flipX ? (flipY ? item.Corner3 : item.Corner2) : (flipY ? item.Corner0 : item.Corner1);
        var topRight = flipX ? (flipY ? item.Corner0 : item.Corner1) : (flipY ? item.Corner3 : item.Corner2);
        var bottomLeft = flipX ? (flipY ? item.Corner2 : item.Corner3) : (flipY ? item.Corner1 : item.Corner0);
        var ux = (topRight - topLeft) / Math.Max(srcW, 1e-6f);
        var vy = (bottomLeft - topLeft) / Math.Max(srcH, 1e-6f);
        item.Transform = new Matrix3x2(ux.X, ux.Y, vy.X, vy.Y, topLeft.X, topLeft.Y);
    }
}

/// <summary>
/// A mask shaped by a sprite. Sprites whose sort position lies in (back, front] and that ask for a mask
/// interaction are drawn only inside (or only outside) it; without a custom range it covers every position.
/// </summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? sprite { get; set; }

    public bool isCustomRangeActive { get; set; }

    public int frontSortingLayerID { get; set; }

    public int frontSortingOrder { get; set; }

    public int backSortingLayerID { get; set; }

    public int backSortingOrder { get; set; }

    /// <summary>Texture alpha below which the mask does not cover.</summary>
    public float alphaCutoff { get; set; } = 0.2f;

    public override void Emit(in RenderContext context, DrawList list)
    {
        var s = sprite;
        if (s is null)
        {
            return;
        }
        var m = transform.localToWorldMatrix * context.WorldToScreen;
        float w = s.rect.width / s.pixelsPerUnit, h = s.rect.height / s.pixelsPerUnit;
        float x0 = -s.pivotNormalized.X * w, y0 = -s.pivotNormalized.Y * h;
        ref var item = ref list.AddMask();
        item.Kind = DrawKind.Mask;
        item.Texture = s.texture;
        item.Source = s.SourceRect;
        item.Color = Color.white;
        item.Sort = SortKey;
        item.MaskBack = isCustomRangeActive ? new SortKey(backSortingLayerID, backSortingOrder) : new SortKey(int.MinValue, int.MinValue);
        item.MaskFront = isCustomRangeActive ? new SortKey(frontSortingLayerID, frontSortingOrder) : new SortKey(int.MaxValue, int.MaxValue);
        item.AlphaCutoff = alphaCutoff;
        item.Source0 = this;
        item.Sequence = sequence;
        SpriteRenderer.SetCorners(ref item, m, x0, y0, x0 + w, y0 + h, s.rect.width, s.rect.height, false, false);
    }
}

/// <summary>A polyline through points with widths, colours and a scrolling texture offset.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = new Vector3[2];
    private LineGeometry[] geometry = [new LineGeometry()];

    public int positionCount { get; private set; }

    /// <summary>True: points are world coordinates; false: local to this object.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Widths in world units.</summary>
    public float startWidth { get; set; } = 0.1f;

    public float endWidth { get; set; } = 0.1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public bool loop { get; set; }

    public Texture2D? texture { get; set; }

    public Vector2 textureOffset { get; set; }

    public Vector2 textureScale { get; set; } = Vector2.One;

    public void SetPositionCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > positions.Length)
        {
            Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
        }
        positionCount = count;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {positionCount} points.");
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        SetPositionCount(points.Length);
        points.CopyTo(positions);
    }

    public override void Emit(in RenderContext context, DrawList list)
    {
        if (positionCount < 2)
        {
            return;
        }
        if (context.PassIndex >= geometry.Length)
        {
            int old = geometry.Length;
            Array.Resize(ref geometry, context.PassIndex + 1);
            for (int i = old; i < geometry.Length; i++)
            {
                geometry[i] = new LineGeometry();
            }
        }
        var g = geometry[context.PassIndex];
        if (g.Points.Length < positionCount)
        {
            g.Points = new Vector2[Math.Max(positionCount, g.Points.Length * 2)];
        }
        var m = useWorldSpace ? context.WorldToScreen : transform.localToWorldMatrix * context.WorldToScreen;
        for (int i = 0; i < positionCount; i++)
        {
            var p = Vector3.Transform(positions[i], m);
            g.Points[i] = new Vector2(p.X, p.Y);
        }
        g.Count = positionCount;
        g.StartWidth = startWidth * widthMultiplier * context.PixelsPerUnit;
        g.EndWidth = endWidth * widthMultiplier * context.PixelsPerUnit;
        g.StartColor = startColor;
        g.EndColor = endColor;
        g.TextureOffset = textureOffset;
        g.TextureScale = textureScale;
        g.Loop = loop;
        ref var item = ref list.AddItem();
        item.Kind = DrawKind.Line;
        item.Texture = texture;
        item.Color = startColor;
        item.Sort = SortKey;
        item.Line = g;
        item.Source0 = this;
        item.Sequence = sequence;
    }
}
