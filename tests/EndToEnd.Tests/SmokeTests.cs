/*
 * Checks that the repository root, found by its solution file, holds an assets folder.
 */
namespace Framebeat.EndToEnd.Tests;

public class SmokeTests
{
    [Fact]
    public void RepositoryHasAssets() => Assert.True(Directory.Exists(Path.Combine(RepoRoot(), "assets")));

    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the filesystem's top folder, so a missing Framebeat.slnx ends in
        // the exception.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Framebeat.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
