using Data.ArchiveData;
using Framebeat.Engine.Configuration;

namespace Manager;

/// <summary>The configuration of <see cref="ArchiveManager"/>: the archive a run starts with when no file can be loaded.</summary>
[ConfigSection("ArchiveManager")]
public sealed class ArchiveManagerConfig
{
    public ArchiveData? initialArchive;
}
