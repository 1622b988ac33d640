namespace Framebeat.Engine;

/// <summary>A resource load in progress; <see cref="asset"/> is set when done (null when nothing was found).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public object? asset { get; internal set; }
}
