using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Song selection in the real window, driven with real X input: the wheel and a drag move the list, a click
/// changes the difficulty, keys reach the still chart, Play starts it, the mouse plays it to the results,
/// Continue comes back to song selection, whose panel shows the play just stored, and Esc then Enter quit.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class SongSelectionWindowTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{

    [E2EFact]
    public void TheWheelADragADifficultyAndPlayLeadToAPlayWhoseResultTheListShowsAfterContinue()
    {
        var (data, _) = session.DeveloperDataFolder("select-data", logJudgements: true);
        // The shipped songs and, last, the still chart the mouse can play.
        File.WriteAllText(Path.Combine(data, "Config", "MusicPackData.json"),
            "{\"chapters\": [{\"chapterName\": \"Single\", \"musicPath\": [\"Lumen Drift\", \"Neon Tidewalk\", \"Paper Comets\", \"Glass Orchard\", \"Stillframe\"]}]}");
        using var still = new StillChart(session.GameAssembly);

        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "150"], session.Environment());
        game.WaitForLine("select: best Lumen Drift-", Startup);
        var window = session.FindWindow(W, H);
        var shown = new GameWindow(session, game, window, W, H, output);
        game.WaitForLine(SelectionShown, Step);
        var start = shown.Shot("select-start.png");
        // The illustration and the list's middle entry are drawn.
        Assert.True(start.CountBright((int)(900 * W / 1920.0), (int)(200 * H / 1080.0), 300, 150, 120) > 500, "no illustration");
        Assert.True(start.CountBright((int)(130 * W / 1920.0), (int)(500 * H / 1080.0), 300, 60) > 200, "no song name in the middle of the list");

        // One notch of the wheel over the list: the next song, once the list snaps.
        var (lx, ly) = shown.At(450, 540);
        session.Tool("xdotool", "mousemove", "--sync", lx, ly);
        session.Tool("xdotool", "click", "5");
        game.WaitForLine("select: song 1 Neon Tidewalk Intuition", Step);
        Thread.Sleep(600);
        shown.Shot("select-wheel.png");

        // A drag upward by about one entry (150 units), held still before the release so that the list does not
        // coast on: the song after it.
        session.Tool("xdotool", "mousedown", "1");
        for (int i = 1; i <= 8; i++)
        {
            var (mx, my) = shown.At(450, 540 - (i * 20));
            session.Tool("xdotool", "mousemove", "--sync", mx, my);
            Thread.Sleep(25);
        }
        Thread.Sleep(700);
        session.Tool("xdotool", "mouseup", "1");
        game.WaitForLine("select: song 2 Paper Comets Intuition", Step);
        Thread.Sleep(600);
        shown.Shot("select-drag.png");

        // The Anatomy button (second of five in the bar under the illustration).
        var (ax, ay) = shown.At(1370 - 202, 760);
        session.Tool("xdotool", "mousemove", "--sync", ax, ay);
        session.Tool("xdotool", "click", "1");
        game.WaitForLine("select: difficulty Anatomy", Step);
        Thread.Sleep(600);
        shown.Shot("select-anatomy.png");

        // Down twice: the still chart, which has Intuition only, so the bar falls back to it.
        session.Tool("xdotool", "key", "--window", window.Id, "Down");
        Thread.Sleep(150);
        session.Tool("xdotool", "key", "--window", window.Id, "Down");
        game.WaitForLine("select: song 4 Stillframe Intuition", Step);
        Thread.Sleep(800);
        shown.Shot("select-stillframe.png");

        // Play, and the play by mouse.
        var (px, py) = shown.At(1700, 900);
        session.Tool("xdotool", "mousemove", "--sync", px, py);
        session.Tool("xdotool", "click", "1");
        game.WaitForLine("select: play Stillframe Intuition", Step);
        var active = ActiveLine().Match(game.WaitForLine("select: gameplay active for Stillframe Intuition", Startup));
        Assert.True(active.Success, game.Output);
        output.WriteLine(active.Value);
        var (presses, _, _) = StillChart.PlayByMouse(session, game, still.Notes, W, H, Startup);
        output.WriteLine(game.WaitForLine("select: longest frame for Stillframe Intuition: ", Step));
        var results = ResultsLine().Match(game.WaitForLine("results: Stillframe", Play));
        Assert.True(results.Success, game.Output);
        output.WriteLine(results.Value);
        Assert.Equal(still.Notes.Count, presses.Count);
        int score = int.Parse(results.Groups["score"].Value, CultureInfo.InvariantCulture);
        Assert.True(score > 0, results.Value);
        game.WaitForLine(ResultsShown, Step);
        shown.Shot("select-results.png");

        // Continue: back at the still chart, whose panel shows the play just stored.
        int entrances = game.Count(SelectionShown);
        var (cx, cy) = shown.At(0.86 * 1920, (1 - 0.085) * 1080);
        session.Tool("xdotool", "mousemove", "--sync", cx, cy);
        session.Tool("xdotool", "click", "1");
        var best = BestLine().Match(game.WaitForLine("select: best Stillframe-Framebeat Intuition ", Step));
        output.WriteLine(best.Value);
        // The panel shows the score as the results screen does: a play of all Perfects is the full 1000000.
        Assert.InRange(int.Parse(best.Groups["score"].Value, CultureInfo.InvariantCulture), score, score + 1);
        game.WaitForLine(SelectionShown, Step, skip: entrances);
        var back = shown.Shot("select-back.png");
        // The score digits of the panel.
        Assert.True(back.CountBright((int)(870 * W / 1920.0), (int)(870 * H / 1080.0), 240, 50) > 300, "no best score drawn");

        // Esc asks whether to quit; Enter confirms and the game ends.
        game.WaitForLineAfter(() => session.Tool("xdotool", "key", "--window", window.Id, "Escape"), DialogShown, Step);
        var asked = shown.Shot("select-quit.png");
        Assert.True(asked.CountBright(W / 2 - 150, H / 2 - 150, 300, 60) > 100, "no quit question drawn");
        session.Tool("xdotool", "key", "--window", window.Id, "Return");
        game.WaitForLine("select: quit", Step);
        Assert.Equal(0, game.WaitForExit(Exit));
    }

    [E2EFact]
    public void EnterPressedWhileTheListIsDraggedPlaysAndStoresThePressedSong()
    {
        var (data, archive) = session.DeveloperDataFolder("pressed-data", logJudgements: true);
        // The still chart first, then two shipped songs the drag moves towards.
        File.WriteAllText(Path.Combine(data, "Config", "MusicPackData.json"),
            "{\"chapters\": [{\"chapterName\": \"Single\", \"musicPath\": [\"Stillframe\", \"Lumen Drift\", \"Neon Tidewalk\"]}]}");
        using var still = new StillChart(session.GameAssembly);

        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "120"], session.Environment());
        game.WaitForLine("select: best Stillframe-", Startup);
        var window = session.FindWindow(W, H);
        var shown = new GameWindow(session, game, window, W, H, output);
        Thread.Sleep(1200);

        // The button goes down on the list and drags it up by about two entries; Enter while it is held; then it is let go.
        var (lx, ly) = shown.At(450, 600);
        session.Tool("xdotool", "mousemove", "--sync", lx, ly);
        session.Tool("xdotool", "mousedown", "1");
        for (int i = 1; i <= 10; i++)
        {
            var (mx, my) = shown.At(450, 600 - (i * 30));
            session.Tool("xdotool", "mousemove", "--sync", mx, my);
            Thread.Sleep(25);
        }
        session.Tool("xdotool", "key", "--window", window.Id, "Return");
        session.Tool("xdotool", "mouseup", "1");
        game.WaitForLine("select: play Stillframe Intuition", Step);

        game.WaitForLine("select: gameplay active for Stillframe Intuition", Startup);
        var (presses, _, _) = StillChart.PlayByMouse(session, game, still.Notes, W, H, Startup);
        var results = ResultsLine().Match(game.WaitForLine("results: ", TimeSpan.FromSeconds(30)));
        Assert.True(results.Success, game.Output);
        Assert.StartsWith("results: Stillframe ", results.Value, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("select: song ", StringComparison.Ordinal) && !l.Contains("Stillframe", StringComparison.Ordinal));
        Assert.Equal(still.Notes.Count, presses.Count);

        // The stored result is the pressed song's, and only that.
        string[] stored = [];
        var until = System.Diagnostics.Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(10) && stored.Length == 0)
        {
            try
            {
                if (File.Exists(archive))
                {
                    stored = [.. JsonDocument.Parse(File.ReadAllText(archive)).RootElement.GetProperty("musicPack").EnumerateArray().Select(p => p.GetProperty("chartID").GetString()!)];
                }
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
            }
            Thread.Sleep(100);
        }
        Assert.Equal(["Stillframe-Framebeat"], stored);
    }

    [GeneratedRegex(@"select: gameplay active for .*: load (?<load>[\d.]+) s over (?<frames>\d+) frames")]
    private static partial Regex ActiveLine();

    [GeneratedRegex(@"select: best \S+ Intuition (?<score>\d{7}) ")]
    private static partial Regex BestLine();

    [GeneratedRegex(@"results: .* perfect (?<p>\d+) good (?<g>\d+) bad (?<b>\d+) miss (?<m>\d+) early \d+ late \d+ score (?<score>\d+)")]
    private static partial Regex ResultsLine();
}
