using Framebeat.Game.Tests.Archive;
using Manager;

namespace Framebeat.Game.Tests.Title;

/// <summary>A data folder whose files cannot be kept: each fault is said in plain words, not left to come back silently.</summary>
public class DataFolderFaultTests
{
    [Theory]
    [InlineData("deviceInfo.json", "the agreement to the policy cannot be kept", "deviceInfo.json is a folder, not a file")]
    [InlineData("TapTapAccount.json", "the signed-in account cannot be kept", "TapTapAccount.json is a folder, not a file")]
    public void AFolderWhereTheRunKeepsAFileIsNamed(string file, string what, string why)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, file));
        using var run = new TitleRun(folder.Path);
        run.SignIn();

        Assert.Contains(run.Messages, l => l.Contains(what, StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void ADataFolderThatIsALoopOfLinksIsNamedSo()
    {
        using var folder = new TempFolder();
        var loop = Path.Combine(folder.Path, "data");
        File.CreateSymbolicLink(loop, loop);
        var logged = new List<string>();
        void OnLog(Framebeat.Engine.LogLevel level, string message)
        {
            lock (logged)
            {
                logged.Add(message);
            }
        }
        Framebeat.Engine.Debug.LogMessageReceived += OnLog;
        try
        {
            PlatformManager.ChooseDataFolder(loop);
        }
        finally
        {
            Framebeat.Engine.Debug.LogMessageReceived -= OnLog;
        }
        // Other tests' threads may still be logging: read the lines under the lock they are added under.
        string[] lines;
        lock (logged)
        {
            lines = [.. logged];
        }
        Assert.Contains(lines, l => l.StartsWith($"The data folder {loop}", StringComparison.Ordinal) && l.Contains("is a symbolic link that leads back to itself", StringComparison.Ordinal));
    }
}
