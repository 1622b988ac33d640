namespace Manager;

/// <summary>The configured folders of <see cref="PlatformManager"/>; empty means "the engine's persistent-data folder".</summary>
public sealed class PlatformManagerConfig
{
    public string? currentPlatformDataPath = string.Empty;
    public string? androidDataPath = string.Empty;
}
