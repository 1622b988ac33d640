using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>The built game in a real window (Xvfb) with real audio (PulseAudio null sink), driven by xdotool.</summary>
/// <remarks>Its sound is timed to the audio buffer: it runs apart from the other tests that run the game.</remarks>
[Collection(PlayWindowCollection.Name)]
public sealed partial class DesktopWindowTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private readonly DemoLayout layout = new(W, H);

    [E2EFact]
    public void DemoSceneIsDrawnInTheWindowAndInItsScreenshot()
    {
        var shot = Path.Combine(session.WorkDirectory, "demo.png");
        using var game = session.Launch(["--demo", "--windowed", $"{W}x{H}", "--screenshot-after", "1.5", shot, "--quit-after", "6"]);
        game.WaitForLine("screenshot: ", Startup);
        var window = FindWindow();
        var xshot = Path.Combine(session.WorkDirectory, "root.ppm");
        session.Tool("import", "-window", "root", "-depth", "8", "ppm:" + xshot);
        var screen = RgbImage.ReadPpm(File.ReadAllBytes(xshot));
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));

        var own = RgbImage.ReadPng(shot);
        Assert.Equal((W, H), (own.Width, own.Height));
        AssertDemoScene(own, 0, 0, "game screenshot");
        // The same scene on the X screen, wherever the window was placed.
        AssertDemoScene(screen, window.X, window.Y, "X screen");
        output.WriteLine(game.Output);
    }

    [E2ETheory]
    [InlineData(0)]
    [InlineData(80)]
    public void ToneIsHeardOnTheAudioServerSoonAfterItStarts(int slowFrameMilliseconds)
    {
        using var recording = new SinkRecorder(session, latencyMilliseconds: 1);
        WaitUntil(() => recording.Frames > SinkRecorder.Rate / 2, TimeSpan.FromSeconds(10), "parec to record");
        // With a frame three times as long as the output queue each second, the sound must still not break.
        using var game = session.Launch(["--demo", "--windowed", "640x360", "--quit-after", "4.5", "--slow-frame", slowFrameMilliseconds.ToString(CultureInfo.InvariantCulture)]);
        var started = ToneStart().Match(game.WaitForLine("demo: tone started", Startup));
        Assert.True(started.Success, game.Output);
        var playAt = double.Parse(started.Groups["clock"].Value, CultureInfo.InvariantCulture);
        var reported = double.Parse(started.Groups["latency"].Value, CultureInfo.InvariantCulture) / 1000;
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        var samples = recording.Stop();

        var duration = layout.Number("toneDuration");
        var amplitude = layout.Number("toneAmplitude");
        // The first sample of the tone (a sine from phase 0 passes 1000 within two samples of its start).
        var played = recording.FrameAt(playAt);
        Assert.InRange(played, SinkRecorder.Rate / 2, samples.Length - 1);
        var onset = Array.FindIndex(samples, (int)played, x => Math.Abs((int)x) > 1000);
        Assert.True(onset >= 0, $"no tone after the start\n{game.Output}");
        var end = Array.FindLastIndex(samples, x => Math.Abs((int)x) > 1000);
        var latency = recording.TimeOf(onset) - playAt;
        var during = Rms(samples, onset + (int)(duration / 2 * SinkRecorder.Rate) - SinkRecorder.Rate / 2, SinkRecorder.Rate);
        var before = Rms(samples, (int)played - SinkRecorder.Rate / 2, SinkRecorder.Rate / 2);
        var stats = game.Lines.Last(l => l.StartsWith("frames: ", StringComparison.Ordinal));
        var quiet = LongestQuiet(samples, onset, end);
        output.WriteLine($"tone started at {playAt:0.000000} s, first sample at the sink {latency * 1000:0.0} ms later " +
                         $"(the game reported {reported * 1000:0.0} ms; {recording.Chunks} clock notes), heard for {(end - onset) / (double)SinkRecorder.Rate:0.0000} s, " +
                         $"longest gap {quiet} samples; " +
                         $"RMS before {before:0.0000}, during {during:0.0000}\n{stats}");
        Assert.True(during > amplitude / Math.Sqrt(2) * 0.7, $"tone RMS {during:0.0000} too low\n{game.Output}");
        Assert.True(before < 0.01, $"sound before the tone: RMS {before:0.0000}");
        Assert.Contains("audio OpenAL", game.Output, StringComparison.Ordinal);
        // Heard within 25 ms of the start, and when the game says: the play clock relies on the figure.
        Assert.InRange(latency * 1000, 0, 25);
        Assert.InRange((latency - reported) * 1000, -4, 4);
        // A starved output stretches the tone (OpenAL pauses and resumes) and leaves a silent gap in it; a
        // dropped block shortens it. The sine is near zero for a sample at each crossing; a gap of a few
        // milliseconds is the sound server's own when the test machine is flooded (other suites beside this
        // one), a starved game leaves tens.
        Assert.InRange((end - onset) / (double)SinkRecorder.Rate, duration - 0.01, duration + 0.02);
        Assert.InRange(quiet, 0, SinkRecorder.Rate * 5 / 1000);
        // The output queue is fed from its own thread, so hitches of the game thread cost nothing.
        var underruns = int.Parse(Regex.Match(stats, @"audio underruns (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(0, underruns);
        // A warm screen allocates nothing on the main thread, backend included (input, drawing, presenting).
        Assert.Contains("main thread allocated 0 B/frame in 0 of", stats, StringComparison.Ordinal);
    }

    [E2EFact]
    public void ClicksSwipesAndKeysReachTheGame()
    {
        using var game = session.Launch(["--demo", "--windowed", $"{W}x{H}", "--quit-after", "60"]);
        game.WaitForLine("demo: scene ready", Startup);
        var window = FindWindow();
        // The first frame-rate line comes a second into the run: the window is mapped and drawing by then.
        game.WaitForLine("frames: ", Prompt);

        session.Tool("xdotool", "mousemove", "--sync", (window.X + 820).ToString(CultureInfo.InvariantCulture), (window.Y + 180).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        session.Tool("xdotool", "click", "1");
        var began = ParseTouch(game.WaitForLine("Began", Prompt));
        var ended = ParseTouch(game.WaitForLine("Ended", Prompt));
        var expected = layout.World(820, 180);
        Assert.Equal(0, began.Finger);
        Assert.Equal(expected.X, began.WorldX, 0.02);
        Assert.Equal(expected.Y, began.WorldY, 0.02);
        Assert.Equal(expected.X, ended.WorldX, 0.02);

        // A swipe: press, drag 300 px to the right in steps, release.
        session.Tool("xdotool", "mousemove", "--sync", (window.X + 400).ToString(CultureInfo.InvariantCulture), (window.Y + 500).ToString(CultureInfo.InvariantCulture));
        session.Tool("xdotool", "mousedown", "1");
        for (var x = 430; x <= 700; x += 30)
        {
            session.Tool("xdotool", "mousemove", "--sync", (window.X + x).ToString(CultureInfo.InvariantCulture), (window.Y + 500).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(15);
        }
        session.Tool("xdotool", "mouseup", "1");
        var swipeStart = ParseTouch(game.WaitForLine("Began", Prompt, skip: 1));
        var swipeEnd = ParseTouch(game.WaitForLine("Ended", Prompt, skip: 1));
        Assert.Equal(layout.World(400, 500).X, swipeStart.WorldX, 0.02);
        Assert.Equal(layout.World(700, 500).X, swipeEnd.WorldX, 0.02);
        Assert.Equal(swipeStart.WorldY, swipeEnd.WorldY, 0.02);

        // F12 writes a screenshot to the data folder; it shows the touch marker where the swipe ended.
        session.Tool("xdotool", "key", "--window", window.Id, "F12");
        var line = game.WaitForLine("screenshot: ", Prompt);
        var path = line["screenshot: ".Length..line.LastIndexOf(" (", StringComparison.Ordinal)];
        Assert.StartsWith(Path.Combine(session.WorkDirectory, "data"), path, StringComparison.Ordinal);
        var shot = RgbImage.ReadPng(path);
        Assert.True(shot.Near(700, 500, layout.Color("markerColor")), $"no marker at the swipe's end: {shot[700, 500]}");

        // F11 and Alt+Enter toggle fullscreen.
        session.Tool("xdotool", "key", "F11");
        game.WaitForLine("window: fullscreen", Prompt);
        session.Tool("xdotool", "key", "alt+Return");
        game.WaitForLine("window: windowed", Prompt);

        // Leaving fullscreen may give the game a new window, still settling: Escape goes to the one that has the focus.
        session.Tool("xdotool", "key", "Escape");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    [E2EFact]
    public void ClickingTheButtonLightsTheLampAndCountsOnScreen()
    {
        using var game = session.Launch(["--demo", "--windowed", $"{W}x{H}", "--quit-after", "60"]);
        game.WaitForLine("demo: scene ready", Startup);
        var window = FindWindow();
        game.WaitForLine("frames: ", Prompt);
        var lamp = layout.UiRect("lampRect");
        var counter = layout.UiRect("clickCountRect");
        var before = Screen(window);
        Assert.True(before.Near(window.X + lamp.X + lamp.W / 2, window.Y + lamp.Y + lamp.H / 2, layout.Color("lampOffColor")), "the lamp is not off at the start");

        var button = layout.UiRect("buttonRect");
        session.Tool("xdotool", "mousemove", "--sync", (window.X + button.X + button.W / 2).ToString(CultureInfo.InvariantCulture),
            (window.Y + button.Y + button.H / 2).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        session.Tool("xdotool", "click", "1");
        game.WaitForLine("demo: button clicked (1)", Prompt);
        Thread.Sleep(300);
        var after = Screen(window);
        var lit = after[window.X + lamp.X + lamp.W / 2, window.Y + lamp.Y + lamp.H / 2];
        Assert.True(after.Near(window.X + lamp.X + lamp.W / 2, window.Y + lamp.Y + lamp.H / 2, layout.Color("lampOnColor")), $"the lamp did not light: {lit}");
        // The count under the text changed from 0 to 1: its pixels differ.
        var changed = 0;
        for (var y = counter.Y; y < counter.Y + counter.H; y++)
            for (var x = counter.X; x < counter.X + counter.W; x++)
                if (!after.Near(window.X + x, window.Y + y, before[window.X + x, window.Y + y], 40)) changed++;
        Assert.True(changed > 20, $"the click count on screen did not change ({changed} pixels)");

        session.Tool("xdotool", "key", "--window", window.Id, "Escape");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
    }

    private RgbImage Screen((string Id, int X, int Y) window)
    {
        var path = Path.Combine(session.WorkDirectory, $"screen-{window.Id}-{Environment.TickCount64}.ppm");
        session.Tool("import", "-window", "root", "-depth", "8", "ppm:" + path);
        return RgbImage.ReadPpm(File.ReadAllBytes(path));
    }

    [E2EFact]
    public void WithoutAnAudioServerTheGameRunsOnSilence()
    {
        var shot = Path.Combine(session.WorkDirectory, "silent.png");
        using var game = session.Launch(["--demo", "--windowed", "640x360", "--screenshot-after", "1", shot, "--quit-after", "2"], withAudio: false);
        Assert.Equal(0, game.WaitForExit(Startup));
        var lines = game.Lines;
        // One line says the sound device is missing and silence plays instead; nothing else about audio.
        var audioLine = Assert.Single(lines, l => l.Contains("Audio: ", StringComparison.Ordinal));
        Assert.Contains("silently", audioLine, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("audio silent", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("frames: ", StringComparison.Ordinal));
        Assert.True(File.Exists(shot));
        // The engine's log file in the data folder has the same lines, the frame figures among them.
        var log = File.ReadAllText(Path.Combine(session.WorkDirectory, "data", "Player.log"));
        Assert.Contains("[Info] frames: ", log, StringComparison.Ordinal);
        Assert.Contains("[Error] Audio: the sound device could not be opened", log, StringComparison.Ordinal);
    }

    [E2EFact]
    public void TheConsoleShowsTheFrameFiguresOnlyWhenAskedAndTheLogKeepsThem()
    {
        var shot = Path.Combine(session.WorkDirectory, "quiet.png");
        using (var quiet = session.Launch(["--windowed", "640x360", "--screenshot-after", "1.2", shot, "--quit-after", "2.5"]))
        {
            Assert.Equal(0, quiet.WaitForExit(Startup));
            var console = quiet.ConsoleLines;
            output.WriteLine(string.Join('\n', console));
            // The screenshot was asked for; the frame figures and the window's debug lines were not.
            Assert.Contains(console, l => l.StartsWith("screenshot: ", StringComparison.Ordinal));
            Assert.DoesNotContain(console, l => l.Contains("frames: ", StringComparison.Ordinal) || l.StartsWith("window: ", StringComparison.Ordinal));
            Assert.Contains(quiet.Lines, l => l.StartsWith("frames: ", StringComparison.Ordinal));
            Assert.Contains("[Info] frames: ", File.ReadAllText(Path.Combine(session.WorkDirectory, "data", "Player.log")), StringComparison.Ordinal);
        }
        using (var stats = session.Launch(["--windowed", "640x360", "--stats", "--quit-after", "2.5"]))
        {
            Assert.Equal(0, stats.WaitForExit(Startup));
            Assert.Contains(stats.ConsoleLines, l => l.StartsWith("frames: ", StringComparison.Ordinal));
        }
        // --quit-after 0 ends the run once a frame is on the screen; that first frame already has the window's size.
        using var first = session.Launch(["--windowed", "640x360", "--quit-after", "0"]);
        Assert.Equal(0, first.WaitForExit(Startup));
        var shown = first.Lines.Where(l => l.StartsWith("window: first frame ", StringComparison.Ordinal)).ToList();
        output.WriteLine(string.Join('\n', shown));
        Assert.Single(shown);
        Assert.StartsWith("window: first frame 640x360 presented ", shown[0], StringComparison.Ordinal);
    }

    [E2EFact]
    public void FiveThousandSpritesGoOutInAFewDrawCalls()
    {
        using var game = session.Launch(["--demo", "--windowed", $"{W}x{H}", "--demo-sprites", "5000", "--quit-after", "4"]);
        Assert.Equal(0, game.WaitForExit(Startup));
        var figures = game.Lines.Where(l => l.StartsWith("frames: ", StringComparison.Ordinal)).ToList();
        foreach (var f in figures) output.WriteLine(f);
        Assert.NotEmpty(figures);
        var last = FramesLine().Match(figures[^1]);
        Assert.True(last.Success, figures[^1]);
        var drawCalls = double.Parse(last.Groups["calls"].Value, CultureInfo.InvariantCulture);
        var sprites = double.Parse(last.Groups["sprites"].Value, CultureInfo.InvariantCulture);
        Assert.True(sprites >= 5000, figures[^1]);
        // SpriteBatch takes up to 2048 sprites a call: the moving sprites share one texture.
        Assert.InRange(drawCalls, 1, 12);
    }

    [E2EFact]
    public void CommandLineHelpAndBadOptions()
    {
        using (var help = session.Launch(["--help"]))
        {
            Assert.Equal(0, help.WaitForExit(TimeSpan.FromSeconds(20)));
            foreach (var option in new[] { "--data-dir", "--windowed", "--fullscreen", "--screenshot-after", "--quit-after" })
                Assert.Contains(option, help.Output, StringComparison.Ordinal);
        }
        foreach (var bad in new[] { new[] { "--windowed", "12" }, ["--quit-after", "soon"], ["--screenshot-after", "1"], ["--frobnicate"],
                     ["--play", "", "Intuition"], ["--play", " \t", "Reason"] })
        {
            using var p = session.Launch(bad);
            Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(20)));
            Assert.Contains("Usage:", p.Output, StringComparison.Ordinal);
        }
    }

    private void AssertDemoScene(RgbImage img, int ox, int oy, string what)
    {
        void Expect2(int x, int y, (int, int, int) color, string part)
        {
            Assert.True(img.Near(x + ox, y + oy, color), $"{what}: {part} at ({x + ox},{y + oy}) is {img[x + ox, y + oy]}, expected {color}");
        }
        void Expect(double wx, double wy, (int, int, int) color, string part, int dx = 0, int dy = 0)
        {
            var (x, y) = layout.Pixel(wx, wy);
            x += ox + dx;
            y += oy + dy;
            Assert.True(img.Near(x, y, color), $"{what}: {part} at ({x},{y}) is {img[x, y]}, expected {color}");
        }
        var background = layout.Color("backgroundColor");
        var (sx, sy) = layout.Point("spritePosition");
        var q = layout.Number("spriteScale") / 4;
        Expect(sx - q, sy + q, (255, 0, 0), "checker sprite, top-left quadrant");
        Expect(sx + q, sy + q, (0, 255, 0), "checker sprite, top-right quadrant");
        Expect(sx - q, sy - q, (0, 0, 255), "checker sprite, bottom-left quadrant");
        Expect(sx + q, sy - q, (255, 255, 255), "checker sprite, bottom-right quadrant");
        var (px, py) = layout.Point("photoPosition");
        Expect(px, py, (255, 128, 0), "JPEG sprite");

        var (mx, my) = layout.Point("maskPosition");
        var radius = layout.Number("maskScale") / 2;
        var box = layout.Point("maskedBoxSize");
        var magenta = layout.Color("maskedBoxColor");
        Expect(mx, my, magenta, "masked box, centre");
        Expect(mx + radius * 0.8, my, magenta, "masked box, inside box and circle");
        Expect(mx, my + (box.Y / 2 + radius) / 2, background, "inside the circle, above the box");
        Expect(mx + box.X / 2 * 0.95, my + box.Y / 2 * 0.95, background, "inside the box, outside the circle (the corner)");

        Expect(0, -3, layout.Color("lineColor"), "line");
        Expect(5, -1, background, "background");

        var (lx, ly) = layout.Point("latinTextPosition");
        var (cx, cy) = layout.Point("chineseTextPosition");
        var size = (int)layout.Number("textSize");
        var latin = img.CountBright(ox + (int)lx, oy + (int)ly, 500, size);
        var chinese = img.CountBright(ox + (int)cx, oy + (int)cy, 300, size);
        // The clip rectangle shows its picture inside and nothing of the overhang outside.
        var clip = layout.UiRect("clipRect");
        var clipped = layout.Color("clippedColor");
        Expect2(clip.X + clip.W / 2, clip.Y + clip.H / 2, clipped, "clipped picture, inside the clip");
        Expect2(clip.X - 6, clip.Y + clip.H / 2, background, "left of the clip");
        Expect2(clip.X + clip.W / 2, clip.Y - 6, background, "above the clip");
        Expect2(clip.X + clip.W / 2, clip.Y + clip.H + 4, background, "below the clip");
        var button = layout.UiRect("buttonRect");
        Expect2(button.X + 8, button.Y + 8, layout.Color("buttonColor"), "button");
        Expect2(layout.UiRect("lampRect").X + 8, layout.UiRect("lampRect").Y + 8, layout.Color("lampOffColor"), "lamp, off");
        Assert.True(latin > 800, $"{what}: Latin text has only {latin} bright pixels");
        Assert.True(chinese > 800, $"{what}: Chinese text has only {chinese} bright pixels");
        Assert.Equal(0, img.CountBright(ox + 600, oy + 20, 400, size));
    }

    private (string Id, int X, int Y) FindWindow()
    {
        string ids = "";
        WaitUntil(() =>
        {
            try { ids = session.Tool("xdotool", "search", "--name", "^Framebeat$").Trim(); }
            catch (InvalidOperationException) { ids = ""; }
            return ids.Length > 0;
        }, TimeSpan.FromSeconds(15), "the window titled Framebeat");
        var id = ids.Split('\n')[0].Trim();
        var geometry = session.Tool("xdotool", "getwindowgeometry", "--shell", id);
        int Value(string key) => int.Parse(Regex.Match(geometry, $"^{key}=(-?\\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        return (id, Value("X"), Value("Y"));
    }

    private static (int Finger, double WorldX, double WorldY) ParseTouch(string line)
    {
        var m = TouchLine().Match(line);
        Assert.True(m.Success, line);
        return (int.Parse(m.Groups["id"].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups["wx"].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups["wy"].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The longest run of samples near zero (|x| &lt; 200) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static int LongestQuiet(short[] samples, int from, int to)
    {
        int longest = 0, run = 0;
        for (var i = from; i <= to && i < samples.Length; i++)
        {
            run = Math.Abs((int)samples[i]) < 200 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    private static double Rms(short[] samples, int from, int count)
    {
        var a = Math.Clamp(from, 0, samples.Length);
        var b = Math.Clamp(from + count, a, samples.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (var i = a; i < b; i++) sum += samples[i] / 32768.0 * (samples[i] / 32768.0);
        return Math.Sqrt(sum / (b - a));
    }

    private static void WaitUntil(Func<bool> condition, TimeSpan timeout, string what)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited {timeout.TotalSeconds} s for {what}");
            Thread.Sleep(50);
        }
    }

    [GeneratedRegex(@"touch (?<id>\d+) \w+ screen \((?<sx>-?[\d.]+),(?<sy>-?[\d.]+)\) world \((?<wx>-?[\d.]+),(?<wy>-?[\d.]+)\)")]
    private static partial Regex TouchLine();

    [GeneratedRegex(@"mixed frame (?<frame>\d+), monotonic clock (?<clock>[\d.]+) s\), output latency (?<latency>[\d.]+) ms")]
    private static partial Regex ToneStart();

    [GeneratedRegex(@"frames: (?<fps>[\d.]+) fps, (?<calls>[\d.]+) draw calls/frame, (?<sprites>\d+) sprites/frame")]
    private static partial Regex FramesLine();
}
