namespace Data.Enumerate;

/// <summary>The rank of a play's result, shown by one of seven icons.</summary>
public enum ScoreRank
{
    /// <summary>All Perfect.</summary>
    AP = 0,

    /// <summary>Full combo: no Bad and no Miss.</summary>
    FC = 1,
    S = 2,
    A = 3,
    B = 4,
    C = 5,
    F = 6,
}
