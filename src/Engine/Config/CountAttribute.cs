namespace Framebeat.Engine.Configuration;

/// <summary>
/// How many entries a configured array, list or object of entries may hold (<see cref="Level"/> 0), or each of its
/// entries when they are arrays themselves (<see cref="Level"/> 1).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class CountAttribute : Attribute
{
    public CountAttribute(int min, int max)
    {
        if (min < 0 || max < min)
        {
            throw new ArgumentException($"The count range {min} to {max} is empty.", nameof(max));
        }
        Min = min;
        Max = max;
    }

    public int Min { get; }

    public int Max { get; }

    /// <summary>0: the value itself; 1: each of its entries.</summary>
    public int Level { get; init; }
}
