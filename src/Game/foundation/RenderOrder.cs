using Framebeat.Engine.Rendering;

namespace UtilityCode.ObjectPool;

/// <summary>The drawing tiers of a note template: sprite renderers that draw at the same tier.</summary>
public class RenderOrder
{
    public List<SpriteRenderer> tierCount = new();

    /// <summary>Cached number of renderers; −1 until first counted.</summary>
    public int lengthTierCount = -1;

    /// <summary>Number of renderers of the tier, counted on first use and cached.</summary>
    public int LengthSpriteRenderers => lengthTierCount < 0 ? lengthTierCount = tierCount.Count : lengthTierCount;
}
