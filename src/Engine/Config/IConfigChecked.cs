namespace Framebeat.Engine.Configuration;

/// <summary>
/// A configured record whose values must agree with each other (a range's ends, say). The loader reads such a
/// record whole and keeps the shipped one when <see cref="Problem"/> names a fault.
/// </summary>
public interface IConfigChecked
{
    /// <summary>What is wrong with the values together, or null when they agree.</summary>
    string? Problem();
}
