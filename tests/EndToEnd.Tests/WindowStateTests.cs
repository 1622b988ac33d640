using System.Text.Json;
using Xunit.Abstractions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The window between runs and F11: a run opened without --windowed comes back at the size and place the last one was
/// left at (window.json in the data folder, which the same window position keeps from run to run), and F11 covers the
/// whole screen and gives the window back, on a bare X server (no window manager, where a borderless window stands in)
/// and under a window manager (openbox).
/// </summary>
public sealed class WindowStateTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(40);
    private const int W = 800;
    private const int H = 450;

    [E2EFact]
    public void TheWindowComesBackAsItWasLeftAndF11CoversTheScreenWithAndWithoutAWindowManager()
    {
        var data = Path.Combine(session.WorkDirectory, "window-data");
        Directory.CreateDirectory(data);
        var kept = Path.Combine(data, "window.json");

        // A bare X server: F11 covers the screen, F11 again gives the window back; the size is kept at the end.
        ToggleTwice(data, ["--windowed", $"{W}x{H}"], expectNoManager: true);
        var first = JsonDocument.Parse(File.ReadAllText(kept)).RootElement;
        Assert.Equal((W, H, false), (first.GetProperty("Width").GetInt32(), first.GetProperty("Height").GetInt32(), first.GetProperty("Fullscreen").GetBoolean()));

        // The next run, without --windowed, opens at that size and place, and keeps the same place again.
        using (var again = Launch(data, []))
        {
            again.WaitForLine("demo: scene ready", Startup);
            var window = session.FindWindow(W, H);
            output.WriteLine($"second run at {window.X},{window.Y}");
            Assert.Equal(0, again.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        var second = JsonDocument.Parse(File.ReadAllText(kept)).RootElement;
        Assert.Equal((first.GetProperty("X").GetInt32(), first.GetProperty("Y").GetInt32()), (second.GetProperty("X").GetInt32(), second.GetProperty("Y").GetInt32()));

        // Under a window manager, whose fullscreen F11 asks for; the kept place does not creep by the title bar.
        if (E2EEnvironment.Which("openbox") is null)
        {
            Assert.False(E2EEnvironment.Required, "openbox is not installed (.ci/run installs it)");
            output.WriteLine("openbox is not installed: the window manager's half is skipped");
            return;
        }
        var manager = session.StartTool("openbox");
        try
        {
            Thread.Sleep(1500);
            ToggleTwice(data, [], expectNoManager: false);
            ToggleTwice(data, [], expectNoManager: false);
            var third = JsonDocument.Parse(File.ReadAllText(kept)).RootElement;
            output.WriteLine(File.ReadAllText(kept));
            Assert.Equal((W, H), (third.GetProperty("Width").GetInt32(), third.GetProperty("Height").GetInt32()));
            var before = JsonDocument.Parse(File.ReadAllText(kept)).RootElement;
            using (var run = Launch(data, []))
            {
                run.WaitForLine("demo: scene ready", Startup);
                session.FindWindow(W, H);
                Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(30)));
            }
            var after = JsonDocument.Parse(File.ReadAllText(kept)).RootElement;
            Assert.Equal((before.GetProperty("X").GetInt32(), before.GetProperty("Y").GetInt32()), (after.GetProperty("X").GetInt32(), after.GetProperty("Y").GetInt32()));
        }
        finally
        {
            manager.Kill();
            manager.WaitForExit(5000);
        }
    }

    /// <summary>A run of the demo scene: F11, the window covers the screen; F11, it is back at W × H.</summary>
    private void ToggleTwice(string data, string[] size, bool expectNoManager)
    {
        output.WriteLine("kept before the run: " + (File.Exists(Path.Combine(data, "window.json")) ? File.ReadAllText(Path.Combine(data, "window.json")) : "nothing"));
        using var game = Launch(data, size);
        game.WaitForLine("demo: scene ready", Startup);
        var window = Find(W, H, game);
        session.Tool("xdotool", "key", "--window", window.Id, "F11");
        if (expectNoManager)
        {
            game.WaitForLine("window: no window manager; a borderless window covers the screen", TimeSpan.FromSeconds(10));
        }
        var full = Find(DesktopSession.ScreenWidth, DesktopSession.ScreenHeight, game);
        Assert.Equal((0, 0), (full.X, full.Y));
        // A window manager moves the focus about while the window changes; the key counts once the window has it back.
        Thread.Sleep(1000);
        session.Tool("xdotool", "key", "--window", full.Id, "F11");
        Find(W, H, game);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        if (!expectNoManager)
        {
            Assert.DoesNotContain(game.Lines, l => l.Contains("no window manager", StringComparison.Ordinal));
        }
    }

    /// <summary>The game's window of that size; when there is none, the failure names the windows there are and the game's window lines.</summary>
    private (string Id, int X, int Y) Find(int width, int height, GameProcess game)
    {
        try
        {
            return session.FindWindow(width, height);
        }
        catch (TimeoutException e)
        {
            string windows;
            try
            {
                windows = string.Join("; ", session.Tool("xdotool", "search", "--name", "Framebeat").Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(id => session.Tool("xdotool", "getwindowgeometry", "--shell", id.Trim()).Replace('\n', ' ')));
            }
            catch (InvalidOperationException)
            {
                windows = "none";
            }
            throw new TimeoutException($"{e.Message}; windows: {windows}; the game: {string.Join(" | ", game.Lines.Where(l => l.Contains("window", StringComparison.Ordinal)))}", e);
        }
    }

    private GameProcess Launch(string data, string[] size) =>
        new(session.GameAssembly, ["--data-dir", data, "--demo", "--quit-after", "12", .. size], session.Environment(withAudio: false));
}
