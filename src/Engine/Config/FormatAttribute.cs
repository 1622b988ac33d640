namespace Framebeat.Engine.Configuration;

/// <summary>
/// A configured composite format ("Early {0}\tLate {1}"): it must format <see cref="Arguments"/> numbers without error,
/// so a brace out of place or a placeholder past them is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class FormatAttribute : Attribute
{
    public FormatAttribute(int arguments) => Arguments = arguments;

    /// <summary>How many values the format is given ({0} to {Arguments − 1}).</summary>
    public int Arguments { get; }
}
