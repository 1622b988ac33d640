namespace Data.Enumerate;

/// <summary>When hit sounds are played; stored as its integer.</summary>
public enum HitSoundMode
{
    AtOnce = 0,
    Strandard = 1,
    Mixed = 2,
}
