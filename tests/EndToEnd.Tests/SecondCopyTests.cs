using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Two copies of the game on one data folder: the second says in its window that the game is already running, asks
/// the first to come forward and exits with 0 without touching a file of the folder; the first, on song selection
/// meanwhile, goes on to a play and stores it. A copy on another folder runs beside them. The play is the still chart
/// cut to three seconds, played without input (every note missed, the chart's first result, so it is stored).
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed class SecondCopyTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const int W = 1280;
    private const int H = 720;
    private const string Song = "Stillframe Short";

    /// <summary>Every file of the folder but the first copy's own log, with its length and time.</summary>
    private static string[] Listing(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "Player.log").Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}")];

    [E2EFact]
    public void ASecondCopyOnTheSameFolderSaysSoAndLeavesItAloneWhileTheFirstStoresItsPlay()
    {
        var (data, archiveFile) = session.DeveloperDataFolder("second-copy-data");
        using var installed = new InstalledChart(session.GameAssembly, Song, musicLength: 3);
        Directory.CreateDirectory(Path.Combine(data, "Config"));
        File.WriteAllText(Path.Combine(data, "Config", "MusicPackData.json"), $"{{\"chapters\": [{{\"chapterName\": \"Single\", \"musicPath\": [\"{Song}\"]}}]}}");
        using var first = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "120"], session.Environment());
        first.WaitForLine($"select: best {Song.Split(' ')[0]}-", TimeSpan.FromSeconds(40));
        first.WaitForLine("frames: ", TimeSpan.FromSeconds(10));
        var before = Listing(data);
        Assert.Contains(before, f => f.StartsWith("Framebeat.lock ", StringComparison.Ordinal));

        // The second copy is given the folder through the environment, so that this test's own reader leaves the log alone.
        var environment = session.Environment();
        environment["FRAMEBEAT_DATA_DIR"] = data;
        var shot = Path.Combine(session.WorkDirectory, "second-copy.png");
        using var second = new GameProcess(session.GameAssembly, ["--windowed", "800x450", "--screenshot-after", "1.5", shot], environment);
        second.WaitForLine("the game is already running on the data folder", TimeSpan.FromSeconds(40));
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(shot) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Thread.Sleep(300);

        // Enter closes the notice at once (it would close by itself some seconds later), and the copy ends with 0.
        session.SendKeys(800, 450, "Return");
        Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(4)));
        first.WaitForLine("window: brought forward for a second copy of the game", TimeSpan.FromSeconds(10));

        // The notice's panel is drawn in the middle of its window, over a dark screen.
        var artifacts = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts")).FullName;
        File.Copy(shot, Path.Combine(artifacts, "second-copy.png"), overwrite: true);
        var image = RgbImage.ReadPng(shot);
        int lit = 0;
        for (int x = 200; x < 600; x += 4)
        {
            for (int y = 120; y < 330; y += 4)
            {
                var (r, g, b) = image[x, y];
                lit += r + g + b > 60 ? 1 : 0;
            }
        }
        Assert.True(lit > 1000, $"no notice drawn in the second copy's window ({lit} lit samples)");

        output.WriteLine(string.Join('\n', second.ConsoleLines));
        Assert.Equal(before, Listing(data));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, "Player.log")), l => l.Contains("already running", StringComparison.Ordinal));

        // A copy on another folder runs beside the first.
        using (var beside = session.Launch(["--windowed", "640x360", "--quit-after", "4"]))
        {
            beside.WaitForLine("frames: ", TimeSpan.FromSeconds(40));
            Assert.Equal(0, beside.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        // The first copy plays the song (Enter on song selection) and stores the play.
        // Without a window manager the focus stays where the closed window left it: give it back to the first.
        var firstWindow = Window(W, H);
        session.Tool("xdotool", "windowfocus", "--sync", firstWindow);
        Thread.Sleep(300);
        session.Tool("xdotool", "key", "--window", firstWindow, "Return");
        first.WaitForLine($"select: play {Song} Intuition", TimeSpan.FromSeconds(15));
        first.WaitForLine("results: ", TimeSpan.FromSeconds(60));
        deadline = DateTime.UtcNow.AddSeconds(20);
        // The press of Play already saved the archive (the song to open on next time): wait for the play itself.
        while (!(File.Exists(archiveFile) && File.ReadAllText(archiveFile).Contains("Stillframe-Framebeat", StringComparison.Ordinal)) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        var pack = JsonDocument.Parse(File.ReadAllText(archiveFile)).RootElement.GetProperty("musicPack").EnumerateArray().Single();
        Assert.Equal("Stillframe-Framebeat", pack.GetProperty("chartID").GetString());
        Assert.True(pack.GetProperty("musicInfos")[0].GetProperty("grade").GetProperty("Miss").GetInt32() > 0);
        first.Signal(15);
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    /// <summary>The id of the visible game window of this size (the first copy's is another size).</summary>
    private string Window(int width, int height)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try
            {
                foreach (var id in session.Tool("xdotool", "search", "--onlyvisible", "--name", "^Framebeat$").Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    var geometry = session.Tool("xdotool", "getwindowgeometry", "--shell", id.Trim());
                    if (geometry.Contains(string.Create(CultureInfo.InvariantCulture, $"WIDTH={width}\n"), StringComparison.Ordinal)
                        && geometry.Contains(string.Create(CultureInfo.InvariantCulture, $"HEIGHT={height}\n"), StringComparison.Ordinal))
                        return id.Trim();
                }
            }
            catch (InvalidOperationException)
            {
                // A window went away between the search and the question.
            }
            if (DateTime.UtcNow > until) throw new TimeoutException($"no {width}x{height} window");
            Thread.Sleep(100);
        }
    }
}
