namespace Framebeat.EndToEnd.Tests.Release;

/// <summary>A test of the release archives.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (ReleaseArchives.SkipReason is { } reason) Skip = reason;
    }
}
