using System.Diagnostics;

namespace Framebeat.EndToEnd.Tests.Release;

/// <summary>
/// The Linux release as a player gets it: the archive unpacked with tar into an empty folder outside the checkout,
/// installed by its install.sh into a home of its own, and started through the installed command. The play runs with
/// the checkout hidden (an empty file system mounted over it, in a mount namespace of its own, when the tests run as
/// root), so every file it reads comes from the installed copy.
/// </summary>
public sealed class ReleaseSmokeTests : IClassFixture<DesktopSession>, IDisposable
{
    private const string Song = "Paper Comets";
    private const int W = 1280, H = 720;

    private readonly DesktopSession session;
    private readonly string folder = Directory.CreateTempSubdirectory("framebeat-release-").FullName;

    public ReleaseSmokeTests(DesktopSession session) => this.session = session;

    private string Home => Path.Combine(folder, "home");

    private string Installed => Path.Combine(Home, ".local", "lib", "framebeat");

    private string Command => Path.Combine(Home, ".local", "bin", "framebeat");

    [ReleaseE2EFact]
    public void TheInstallerPutsTheGameItsMenuEntryAndIconsUnderDotLocalAndTakesThemAwayAgain()
    {
        Install(Home);
        var desktop = Path.Combine(Home, ".local", "share", "applications", "example.framebeat.Framebeat.desktop");
        Assert.Contains($"Exec=\"{Installed}/Framebeat\"", File.ReadAllLines(desktop));
        Assert.True(File.Exists(Path.Combine(Home, ".local", "share", "icons", "hicolor", "256x256", "apps", "framebeat.png")));
        Assert.True(File.Exists(Path.Combine(Installed, "THIRD-PARTY-NOTICES.md")));
        Assert.False(File.Exists(Path.Combine(Installed, "install.sh")));
        Validate("desktop-file-validate", desktop);
        Validate("appstreamcli", "validate", "--no-net", Path.Combine(Home, ".local", "share", "metainfo", "example.framebeat.Framebeat.metainfo.xml"));

        // Uninstalling, in a home of its own, takes everything away but the player's saves.
        var other = Path.Combine(folder, "other-home");
        Install(other);
        var saves = Directory.CreateDirectory(Path.Combine(other, ".local", "share", "Framebeat")).FullName;
        File.WriteAllText(Path.Combine(saves, "archive.sav"), "kept");
        Run("sh", [Path.Combine(folder, "unpacked", $"framebeat-{ReleaseArchives.Version}-linux-x64", "install.sh"), "--uninstall"], other);
        Assert.False(Directory.Exists(Path.Combine(other, ".local", "lib", "framebeat")));
        Assert.False(File.Exists(Path.Combine(other, ".local", "bin", "framebeat")));
        Assert.Empty(Directory.GetFiles(Path.Combine(other, ".local", "share"), "*.desktop", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Path.Combine(other, ".local", "share", "icons"), "framebeat.png", SearchOption.AllDirectories));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(saves, "archive.sav")));
    }

    [ReleaseE2EFact]
    public void TheInstalledCommandPrintsItsVersionAndHelp()
    {
        Install(Home);
        Assert.Equal($"Framebeat {ReleaseArchives.Version}", Run(Command, ["--version"], Home).Trim());
        var help = Run(Command, ["--help"], Home);
        Assert.Contains("Usage: Framebeat [options]", help, StringComparison.Ordinal);
        Assert.Contains("--version", help, StringComparison.Ordinal);
        Assert.Contains("--play", help, StringComparison.Ordinal);
    }

    [ReleaseE2EFact]
    public void ASongPlaysToItsResultsWithSoundFromTheInstalledCopyAlone()
    {
        Install(Home);
        var data = Path.Combine(folder, "data");
        var environment = session.Environment();
        environment["HOME"] = Home;
        string[] args = ["--data-dir", data, "--windowed", $"{W}x{H}", "--play", Song, "Intuition", "--autoplay", "--quit-after", "200"];
        bool hidden = Environment.UserName == "root" && E2EEnvironment.Which("unshare") is not null;
        using var recorder = new SinkRecorder(session);
        using var game = hidden
            // unshare runs sh in a mount namespace of its own; sh mounts an empty file system over the checkout and
            // becomes the game.
            ? new GameProcess("unshare", ["--mount", "--propagation", "private", "--", "sh", "-c", "mount -t tmpfs none \"$0\" && exec \"$@\"", E2EEnvironment.RepoRoot(), Command, .. args], environment, folder)
            : new GameProcess(Command, args, environment, folder);

        var window = game.WaitForLine("window: ", TimeSpan.FromSeconds(60));
        Assert.DoesNotContain("silent", window, StringComparison.Ordinal);
        Assert.Contains($"window: icon {Installed}/assets/Icon/Framebeat.png (256x256)", game.Lines);
        var id = session.FindWindow(W, H).Id;
        Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 256, 256,", session.Tool("xprop", "-id", id, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON"), StringComparison.Ordinal);
        if (hidden)
        {
            Assert.Empty(Run("unshare", ["--mount", "--", "sh", "-c", "mount -t tmpfs none \"$0\" && ls -A \"$0\"", E2EEnvironment.RepoRoot()], folder).Trim());
        }

        var results = game.WaitForLine("results: ", TimeSpan.FromSeconds(150));
        Assert.Contains("perfect", results, StringComparison.Ordinal);
        Assert.DoesNotContain(" perfect 0 ", results, StringComparison.Ordinal);
        var left = recorder.Stop();
        // A minute of music and hit sounds, well above the silence of a sink nothing plays into (0).
        Assert.True(left.Length > SinkRecorder.Rate * 60, $"the audio server recorded only {left.Length} frames");
        var level = SinkRecorder.Rms(left, 0, left.Length);
        Assert.True(level > 0.01, $"the play made no sound on the audio server (level {level:0.0000} of full scale)");
        game.Signal(15);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.DoesNotContain(game.ConsoleLines, l => l.Contains("rror", StringComparison.Ordinal));
    }

    /// <summary>Unpacks the archive with tar into <see cref="folder"/>/unpacked (once) and runs its install.sh for <paramref name="home"/>.</summary>
    private void Install(string home)
    {
        var unpacked = Path.Combine(folder, "unpacked");
        if (!Directory.Exists(unpacked))
        {
            Directory.CreateDirectory(unpacked);
            Run("tar", ["-xzf", ReleaseArchives.Archive("linux-x64"), "-C", unpacked], folder);
        }
        Directory.CreateDirectory(home);
        var output = Run("sh", [Path.Combine(unpacked, $"framebeat-{ReleaseArchives.Version}-linux-x64", "install.sh")], home);
        Assert.Contains("Framebeat is installed", output, StringComparison.Ordinal);
    }

    private static void Validate(string tool, params string[] args)
    {
        if (E2EEnvironment.Which(tool) is null)
        {
            Assert.False(E2EEnvironment.Required, $"{tool} is missing");
            return;
        }
        Run(tool, args, Path.GetTempPath());
    }

    /// <summary>Runs a program with HOME at <paramref name="home"/> and no XDG data folder of the caller's; its output.</summary>
    private static string Run(string program, string[] args, string home)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} did not finish");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} exited {p.ExitCode}: {stderr.Result}{stdout.Result}");
        return stdout.Result;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
