using System.Globalization;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The way into the game and back to song selection in the real window: the title's privacy panel on a first run,
/// sign-in and the start swipe by the X mouse, the title music on the audio server, a second run without the panel,
/// and the ways out of a play that lead to song selection instead of ending the game. Song selection is recognised by
/// the log's scene lines, whatever it draws.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed class FrontDoorTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{

    // The title's controls, by the end of their paths in the game's report.
    private const string Agree = "Privacy Canvas/Safe Area/Card/Buttons/Right/Agree";
    private const string Reject = "Privacy Canvas/Safe Area/Card/Buttons/Left/Reject";
    private const string SignIn = "Title Canvas/Stage/SignIn";

    [E2EFact]
    public void AFirstRunAgreesSignsInAndSwipesIntoSongSelectionAndTheSecondRunSkipsThePolicy()
    {
        var data = Path.Combine(session.WorkDirectory, "front-door-data");
        using var recorder = new SinkRecorder(session);
        var report = new UiReport(Path.Combine(session.WorkDirectory, "front-door-ui.json"));
        using (var game = Launch(data, report.Arguments))
        {
            game.WaitForLine("privacy: first run, the policy is shown", Startup);
            var window = session.FindWindow(W, H);
            var agree = report.Wait(Agree, Step);
            var policy = Screen(window);
            // The Agree button's face is the kit's bright blue.
            int blue = 0;
            for (int y = (int)agree.Y; y < (int)(agree.Y + agree.H); y++)
            {
                for (int x = (int)agree.X; x < (int)(agree.X + agree.W); x++)
                {
                    var p = policy[window.X + x, window.Y + y];
                    blue += p.B > 180 && p.G > 130 && p.R < 140 ? 1 : 0;
                }
            }
            Assert.True(blue > agree.W * agree.H / 2, $"no Agree button on the policy panel ({blue} blue pixels)");
            // Before agreement the data folder holds the log and the empty file the running copy locks, nothing else.
            Assert.Equal(["Framebeat.lock", "Player.log"], Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));

            Click(window, agree.Centre);
            game.WaitForLine("privacy: the player agreed to the policy", Step);
            Click(window, report.Wait(SignIn, Step).Centre);
            game.WaitForLine("登录成功，当前用户 ID：", Step);
            Click(window, report.Wait(SignIn, Step).Centre);
            game.WaitForLine("title: ready, a swipe starts", Step);
            game.WaitForLine("scene: loaded SelectMusic (additive)", Step);
            int musicFrom = recorder.Frames;
            Thread.Sleep(2500);
            int musicTo = recorder.Frames;

            Swipe(window, (300, 400), (800, 400));
            game.WaitForLine("title: start, leaving for song selection", Step);
            game.WaitForLine("scene: unloaded Title", Step);
            game.WaitForLine("scene: active SelectMusic", Step);
            Assert.True(File.Exists(Path.Combine(data, "deviceInfo.json")));

            var samples = recorder.Stop();
            double during = SinkRecorder.Rms(samples, musicFrom, musicTo);
            double before = SinkRecorder.Rms(samples, 0, Math.Min(SinkRecorder.Rate, musicFrom));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"title music RMS {during:0.0000}, before sign-in {before:0.0000}"));
            Assert.True(during > 0.01, $"the title music is not heard (RMS {during:0.0000})");
            Assert.True(before < 0.005, $"sound before the title music (RMS {before:0.0000})");
        }

        // The second run finds the agreement and the account: no panel, no press, Enter starts.
        using var again = Launch(data);
        again.WaitForLine("title: ready, a swipe starts", Startup);
        var second = session.FindWindow(W, H);
        again.WaitForLine("scene: loaded SelectMusic (additive)", Step);
        session.Tool("xdotool", "key", "--window", second.Id, "Return");
        again.WaitForLine("scene: active SelectMusic", Step);
        Assert.DoesNotContain(again.Lines, l => l.Contains("privacy: first run", StringComparison.Ordinal));
        output.WriteLine(again.Output);
    }

    [E2EFact]
    public void RejectingThePolicyClosesTheWindowAndLeavesOnlyTheLog()
    {
        var data = Path.Combine(session.WorkDirectory, "front-door-reject");
        var report = new UiReport(Path.Combine(session.WorkDirectory, "front-door-reject-ui.json"));
        using var game = Launch(data, report.Arguments);
        game.WaitForLine("privacy: first run, the policy is shown", Startup);
        var window = session.FindWindow(W, H);
        Click(window, report.Wait(Reject, Step).Centre);
        game.WaitForLine("privacy: the player rejected the policy; the game closes", Step);
        Assert.Equal(0, game.WaitForExit(Step));
        Assert.Contains("quit: the game ended the run", game.Lines);
        Assert.Equal(["Framebeat.lock", "Player.log"], Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [E2EFact]
    public void ContinueAfterAPlayAndTheExitOfAPausedPlayOpenSongSelectionAndTheGameKeepsRunning()
    {
        const string Song = "Front Door Stillframe";
        using var installed = new InstalledChart(session.GameAssembly, Song);
        var data = Path.Combine(session.WorkDirectory, "front-door-play");

        var report = new UiReport(Path.Combine(session.WorkDirectory, "front-door-play-ui.json"));
        using (var game = Launch(data, ["--play", Song, "Intuition", "--autoplay", .. report.Arguments]))
        {
            game.WaitForLine("results: ", Startup);
            var window = session.FindWindow(W, H);
            game.WaitForLine(ResultsShown, Step);
            Click(window, report.Wait("Result/Buttons/Continue", Step).Centre);
            game.WaitForLine("scene: unloaded End", Step);
            game.WaitForLine("scene: active SelectMusic", Step);
            AssertStillRunning(game);
        }

        using var paused = Launch(data, ["--play", Song, "Intuition", "--autoplay", .. report.Arguments]);
        paused.WaitForLine("musicPlayerTime:", Startup);
        var play = session.FindWindow(W, H);
        paused.WaitForLine(PauseAnswers, Step);
        paused.WaitForLineAfter(() => session.Tool("xdotool", "key", "--window", play.Id, "Escape"), Paused, Step);
        Click(play, report.Wait("Card/Buttons/Exit", Step).Centre);
        paused.WaitForLine("Exit: leaving the play for song selection", Step);
        paused.WaitForLine("scene: active SelectMusic", Step);
        AssertStillRunning(paused);
    }

    private GameProcess Launch(string data, params string[] args) =>
        new(session.GameAssembly, ["--data-dir", data, "--windowed", $"{W}x{H}", "--quit-after", "120", .. args], session.Environment());

    private static void AssertStillRunning(GameProcess game)
    {
        Thread.Sleep(1500);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("quit", StringComparison.Ordinal));
        Assert.Throws<TimeoutException>(() => game.WaitForExit(TimeSpan.FromMilliseconds(200)));
    }

    private void Click((string Id, int X, int Y) window, (int X, int Y) at)
    {
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + at.X), I(window.Y + at.Y));
        Thread.Sleep(100);
        session.Tool("xdotool", "click", "1");
    }

    private void Swipe((string Id, int X, int Y) window, (int X, int Y) from, (int X, int Y) to)
    {
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + from.X), I(window.Y + from.Y));
        session.Tool("xdotool", "mousedown", "1");
        for (int i = 1; i <= 10; i++)
        {
            session.Tool("xdotool", "mousemove", "--sync", I(window.X + from.X + ((to.X - from.X) * i / 10)), I(window.Y + from.Y + ((to.Y - from.Y) * i / 10)));
            Thread.Sleep(15);
        }
        session.Tool("xdotool", "mouseup", "1");
    }

    private RgbImage Screen((string Id, int X, int Y) window)
    {
        var path = Path.Combine(session.WorkDirectory, $"front-door-{window.Id}-{Environment.TickCount64}.ppm");
        session.Tool("import", "-window", "root", "-depth", "8", "ppm:" + path);
        return RgbImage.ReadPpm(File.ReadAllBytes(path));
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
