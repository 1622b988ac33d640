using System.Numerics;

namespace Framebeat.Engine.Rendering;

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
