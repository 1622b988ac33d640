namespace UtilityCode.ObjectPool;

/// <summary>A note component: holds its sprite tiers, tier 0 first. Note controllers implement it.</summary>
public interface INoteRenderOrder
{
    List<RenderOrder> renderOrder { get; }
}
