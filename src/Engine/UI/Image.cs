using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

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
