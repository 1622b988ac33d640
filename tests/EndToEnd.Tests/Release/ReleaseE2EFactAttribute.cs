namespace Framebeat.EndToEnd.Tests.Release;

/// <summary>A test that runs the released game: it needs the archives, a display and an audio server.</summary>
public sealed class ReleaseE2EFactAttribute : FactAttribute
{
    public ReleaseE2EFactAttribute()
    {
        if ((ReleaseArchives.SkipReason ?? E2EEnvironment.SkipReason) is { } reason) Skip = reason;
    }
}
