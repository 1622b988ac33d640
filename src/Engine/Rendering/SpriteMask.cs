namespace Framebeat.Engine.Rendering;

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
