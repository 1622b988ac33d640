using System.Runtime.InteropServices;
using System.Text.Json;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The ends of a run that a desktop meets: a data folder with no room left, and the signals that ask a program to
/// stop. The play is the still chart, cut to three seconds and played without input (every note missed, which is
/// still the first result of the chart and so is stored).
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed class ShutdownAndFullDiskTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const string Song = "Stillframe Short";

    [FullDiskFact]
    public void OnAFullDataFolderThePlayEndsOnTheSaveNoticeAndTheGameExitsCleanly()
    {
        using var installed = new InstalledChart(session.GameAssembly, Song, musicLength: 3);
        using var disk = new FullFilesystem(Path.Combine(session.WorkDirectory, "full-data"));
        // Player.log cannot be written on a full disk, so the debug lines the test waits for come on the console.
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", disk.Path, "--windowed", $"{W}x{H}", "--play", Song, "Intuition", "--quit-after", "25", "--verbose"], session.Environment());

        game.WaitForLine("results: ", Play);
        game.WaitForLine("results: save notice shown: ", TimeSpan.FromSeconds(20));
        var window = session.FindWindow(W, H);
        game.WaitForLine(ResultsShown, Step);
        var shot = Path.Combine(session.WorkDirectory, "full-disk-results.png");
        session.Tool("import", "-window", window.Id, shot);
        var artifacts = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts")).FullName;
        File.Copy(shot, Path.Combine(artifacts, "full-disk-results.png"), overwrite: true);

        int exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        output.WriteLine(game.Output);
        Assert.Equal(0, exit);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));

        // The notice's band, red, at the top left of the screen (1920 × 1080 layout: 780 × 64 centred at 27 % across, 93 % up),
        // in its right end where the text does not reach.
        var image = RgbImage.ReadPng(shot);
        double scale = W / 1920.0;
        int right = (int)((0.27 * W) + (390 * scale)) - 30;
        int middle = (int)((1 - 0.93) * H);
        int red = 0;
        for (int x = right - 30; x < right; x++)
        {
            for (int y = middle - 8; y < middle + 8; y++)
            {
                var (r, g, b) = image[x, y];
                red += r > 100 && g < 70 && b < 70 ? 1 : 0;
            }
        }
        Assert.True(red > 400, $"the save notice's band is not shown ({red} red pixels of 480)");
    }

    [E2EFact]
    public void SigtermRightAfterTheResultsAppearLeavesThePlayStored()
    {
        var (data, archiveFile) = session.DeveloperDataFolder("sigterm-data");
        using var installed = new InstalledChart(session.GameAssembly, Song, musicLength: 3);
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--play", Song, "Intuition", "--quit-after", "60"], session.Environment());

        var results = game.WaitForLine("results: ", Play);
        game.Signal(15);
        int exit = game.WaitForExit(TimeSpan.FromSeconds(30));
        output.WriteLine(game.Output);
        Assert.Equal(0, exit);
        Assert.Contains(game.Lines, l => l.Contains("exit: SIGTERM received", StringComparison.Ordinal));

        var archive = JsonDocument.Parse(File.ReadAllText(archiveFile)).RootElement;
        var pack = archive.GetProperty("musicPack").EnumerateArray().Single();
        Assert.Equal("Stillframe-Framebeat", pack.GetProperty("chartID").GetString());
        // The play the results screen showed: "results: <song> <hard> perfect P good G bad B miss M ...".
        var shownMisses = int.Parse(System.Text.RegularExpressions.Regex.Match(results, @" miss (\d+) ").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(shownMisses > 0, results);
        Assert.Equal(shownMisses, pack.GetProperty("musicInfos")[0].GetProperty("grade").GetProperty("Miss").GetInt32());
        Assert.False(File.Exists(archiveFile + ".tmp"));
    }

    [E2ETheory]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void InterruptAndHangupCloseTheGameAsItsWindowCloses(int signal, string name)
    {
        using var game = session.Launch(["--windowed", "640x360", "--quit-after", "60"]);
        game.WaitForLine("audio clock: first", TimeSpan.FromSeconds(40));
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(game.Lines, l => l.Contains($"exit: {name} received", StringComparison.Ordinal));
    }

    /// <summary>A small filesystem in memory (tmpfs), mounted at a folder and filled to the last byte; unmounted on dispose.</summary>
    private sealed class FullFilesystem : IDisposable
    {
        public FullFilesystem(string path)
        {
            Path = Directory.CreateDirectory(path).FullName;
            E2EEnvironment.Run("mount", ["-t", "tmpfs", "-o", "size=256k", "tmpfs", Path], TimeSpan.FromSeconds(10));
            try
            {
                using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
                var block = new byte[4096];
                while (true)
                {
                    filler.Write(block);
                }
            }
            catch (IOException)
            {
                // Full.
            }
        }

        public string Path { get; }

        public void Dispose()
        {
            try
            {
                E2EEnvironment.Run("umount", ["-l", Path], TimeSpan.FromSeconds(10));
            }
            catch (InvalidOperationException)
            {
            }
        }
    }
}

/// <summary>
/// A test that needs a display, an audio server and a filesystem of its own, which only the superuser can mount
/// (CI runs as root). Skipped for other users.
/// </summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    [DllImport("libc")]
    private static extern uint geteuid();

    public FullDiskFactAttribute()
    {
        if (E2EEnvironment.SkipReason is { } reason)
        {
            Skip = reason;
        }
        else if (!OperatingSystem.IsLinux() || geteuid() != 0)
        {
            Skip = "mounting the full filesystem needs root";
        }
    }
}
