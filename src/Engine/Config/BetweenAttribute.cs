namespace Framebeat.Engine.Configuration;

/// <summary>
/// The valid range of a configured number, both ends included (for an array or a list: of each of its numbers).
/// Without it a number need only be finite and fit its type.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class BetweenAttribute : Attribute
{
    public BetweenAttribute(double min, double max)
    {
        if (!(min <= max))
        {
            throw new ArgumentException($"The range {min} to {max} is empty.", nameof(max));
        }
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
