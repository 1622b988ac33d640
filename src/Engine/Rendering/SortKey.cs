namespace Framebeat.Engine.Rendering;

/// <summary>A sorting position: layer first, then order within the layer.</summary>
public readonly record struct SortKey(int layer, int order) : IComparable<SortKey>
{
    public int CompareTo(SortKey other) => layer != other.layer ? layer.CompareTo(other.layer) : order.CompareTo(other.order);

    public static bool operator <(SortKey a, SortKey b) => a.CompareTo(b) < 0;
    public static bool operator >(SortKey a, SortKey b) => a.CompareTo(b) > 0;
    public static bool operator <=(SortKey a, SortKey b) => a.CompareTo(b) <= 0;
    public static bool operator >=(SortKey a, SortKey b) => a.CompareTo(b) >= 0;
}
