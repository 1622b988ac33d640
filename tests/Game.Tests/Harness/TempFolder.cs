using Framebeat.Game.Tests.Codec;

namespace Framebeat.Game.Tests;

/// <summary>A temporary data folder that is removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "framebeat-archive-" + Guid.NewGuid().ToString("N")) + System.IO.Path.DirectorySeparatorChar;
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder, with a trailing separator.</summary>
    public string Path { get; }

    public string Archive => Path + TestKeys.Config.archive;

    public string DeviceInfo => Path + TestKeys.Config.deviceInfo;

    public string UserInfo => Path + TestKeys.Config.userInfo;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
