using Framebeat.Engine;
using Framebeat.Game.Tests.Codec;
using Manager;
using Persistent;

namespace Framebeat.Game.Tests;

/// <summary>
/// The run-wide objects a test needs on one "Persistent" object: the data-folder choice pointed at
/// <paramref name="folder"/>, the global data and the archive manager with the test key set.
/// </summary>
internal sealed record TestPersistent(PlatformManager Platform, GlobalData Global, ArchiveManager Archive)
{
    public static TestPersistent Create(string folder, Action<ArchiveManager>? configure = null)
    {
        // The song list reads the player's library from this run's data folder, not the machine's.
        MusicPackData.SetLibraryFolder(Library.SongLibrary.SongsFolderOf(folder));
        var go = new GameObject("Persistent");
        var platform = go.AddComponent<PlatformManager>();
        platform.currentPlatformDataPath = folder;
        platform.androidDataPath = string.Empty;
        platform.archive = TestKeys.Config.archive;
        platform.deviceInfo = TestKeys.Config.deviceInfo;
        platform.userInfo = TestKeys.Config.userInfo;
        var global = go.AddComponent<GlobalData>();
        var archive = go.AddComponent<ArchiveManager>();
        archive.archiveConfig = TestKeys.Config;
        archive.codec = TestKeys.Codec;
        configure?.Invoke(archive);
        return new TestPersistent(platform, global, archive);
    }
}
