namespace Scenes.PublicScripts;

/// <summary>Marks a field as read-only in an authoring tool's property display; it changes nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ReadOnlyAttribute : Attribute
{
}
