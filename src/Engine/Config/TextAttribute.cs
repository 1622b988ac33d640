namespace Framebeat.Engine.Configuration;

/// <summary>The rule a configured string (or each string of an array or list) must keep.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TextAttribute : Attribute
{
    public TextAttribute(TextRule rule) => Rule = rule;

    public TextRule Rule { get; }
}
