namespace Framebeat.Engine.Configuration;

/// <summary>The texts a configured string may be (compared exactly).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class OneOfAttribute : Attribute
{
    public OneOfAttribute(params string[] values) => Values = values;

    public IReadOnlyList<string> Values { get; }
}
