namespace Data.Enumerate;

/// <summary>Difficulty of a chart; the name is also the chart's folder name. Stored as its integer.</summary>
public enum Hard
{
    Intuition = 0,
    Anatomy = 1,
    Reason = 2,
    Schizoid = 3,
    Special = 4,
}
