using System.Text.RegularExpressions;

namespace Framebeat.Engine.Configuration;

/// <summary>The form a configured string must have: a regular expression it matches whole, and how to say it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class PatternAttribute : Attribute
{
    public PatternAttribute(string pattern, string description)
    {
        Regex = new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        Description = description;
    }

    public Regex Regex { get; }

    /// <summary>What the pattern asks for, in words ("eight digits").</summary>
    public string Description { get; }
}
