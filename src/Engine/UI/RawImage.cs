using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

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
