namespace Controller;

/// <summary>The note pools of one judge line: copies per note kind for each side, and the most notes in view on each side.</summary>
public sealed class LinePoolSizes
{
    public readonly int[] online = new int[PoolPlan.Kinds];
    public readonly int[] offline = new int[PoolPlan.Kinds];
    public int onlineInView;
    public int offlineInView;

    public int[] Side(bool isOnline) => isOnline ? online : offline;
}
