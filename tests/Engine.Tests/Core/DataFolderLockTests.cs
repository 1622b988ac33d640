using System.Diagnostics;
using Framebeat.Engine.Tests.Platform;

namespace Framebeat.Engine.Tests.Core;

public class DataFolderLockTests
{
    /// <summary>Every file of the folder with its length and time, to see that nothing was written.</summary>
    private static string[] Listing(string folder) =>
        [.. Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}")];

    [Fact]
    public void ASecondHolderOfTheFolderIsRefusedWithoutWritingAndAnotherFolderIsFree()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        using var first = DataFolderLock.TryAcquire(folder.Path, out var held, out var problem);
        Assert.NotNull(first);
        Assert.False(held);
        Assert.Null(problem);
        var before = Listing(folder.Path);

        Assert.Null(DataFolderLock.TryAcquire(folder.Path, out held, out problem));
        Assert.True(held);
        Assert.Null(problem);
        Assert.Equal(before, Listing(folder.Path));

        using (var beside = DataFolderLock.TryAcquire(other.Path, out held, out _))
        {
            Assert.NotNull(beside);
        }

        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(folder.Path, out held, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void TheHolderHearsASecondCopyAskForItsWindow()
    {
        using var folder = new TempFolder();
        using var holder = DataFolderLock.TryAcquire(folder.Path, out _, out _)!;
        Assert.False(holder.TakeRaiseRequest());
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!DataFolderLock.AskToRaise(folder.Path) && DateTime.UtcNow < until) Thread.Sleep(20);
        while (!holder.RaiseRequested && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(holder.TakeRaiseRequest());
        Assert.False(holder.TakeRaiseRequest());

        holder.Dispose();
        Assert.False(DataFolderLock.AskToRaise(folder.Path));
    }

    [Fact]
    public void AProcessThatDiesHoldingTheFolderLeavesItFree()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/flock")) return;
        using var folder = new TempFolder();
        var lockFile = Path.Combine(folder.Path, DataFolderLock.FileName);
        // Another process takes the same OS lock on the file and is then killed outright.
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["-x", lockFile, "sleep", "60"]) { UseShellExecute = false })!;
        var until = DateTime.UtcNow.AddSeconds(10);
        bool held = false;
        while (DateTime.UtcNow < until)
        {
            using var probe = DataFolderLock.TryAcquire(folder.Path, out held, out _);
            if (held) break;
            Thread.Sleep(20);
        }
        Assert.True(held, "the other process's lock was not seen");

        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        // The lock goes with the last process that has the file open (the killed one's child among them).
        DataFolderLock? after = null;
        until = DateTime.UtcNow.AddSeconds(10);
        while (after is null && DateTime.UtcNow < until)
        {
            after = DataFolderLock.TryAcquire(folder.Path, out held, out _);
            if (after is null) Thread.Sleep(20);
        }
        using (after)
        {
            Assert.NotNull(after);
        }
    }
}
