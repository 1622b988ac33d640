using Framebeat.Engine.Configuration;

namespace Manager;

/// <summary>The configured folders of <see cref="PlatformManager"/>; empty means "the engine's persistent-data folder".</summary>
[ConfigSection("PlatformManager")]
public sealed class PlatformManagerConfig
{
    [Text(TextRule.AbsoluteFolderOrEmpty)]
    public string currentPlatformDataPath = "";

    [Text(TextRule.AbsoluteFolderOrEmpty)]
    public string androidDataPath = "";
}
