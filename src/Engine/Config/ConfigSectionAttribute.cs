namespace Framebeat.Engine.Configuration;

/// <summary>
/// Names the configuration file a class is read from: <c>assets/Config/&lt;Name&gt;.json</c>, with the same-named file
/// under the data folder's <c>Config/</c> over it. A class may read several files of the same shape (one attribute
/// each); every file belongs to exactly one class.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ConfigSectionAttribute : Attribute
{
    public ConfigSectionAttribute(string name) => Name = name;

    /// <summary>The file name without ".json".</summary>
    public string Name { get; }

    /// <summary>False when a file of this name in the data folder is ignored (with a warning that gives <see cref="Reason"/>).</summary>
    public bool Overridable { get; init; } = true;

    /// <summary>Why the file cannot be overridden from the data folder.</summary>
    public string Reason { get; init; } = "";

    /// <summary>The values are secrets: messages about this file never quote them.</summary>
    public bool Secret { get; init; }
}
