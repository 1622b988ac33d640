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

        var report = new UiReport(Path.Combine(data, "ui.json"));
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "150", .. report.Arguments], session.Environment());
        game.WaitForLine("select: best Lumen Drift-", Startup);
        var window = session.FindWindow(W, H);
        var shown = new GameWindow(session, game, window, W, H, output);
        game.WaitForLine(SelectionShown, Step);
        var list = report.Wait("ListColumn/Scroll View", Step);
        var picture = report.Wait("InfoColumn/IllustrationFrame/Illustration", Step);
        var start = shown.Shot("select-start.png");
        // The illustration and the list's middle entry are drawn.
        Assert.True(start.CountBright((int)picture.X, (int)picture.Y, (int)picture.W, (int)picture.H, 120) > 500, "no illustration");
        var (lx, ly) = list.Centre;
        Assert.True(start.CountBright(lx - 200, ly - 30, 300, 60) > 200, "no song name in the middle of the list");

        // One notch of the wheel over the list: the next song, once the list snaps.
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + lx), I(window.Y + ly));
        session.Tool("xdotool", "click", "5");
        game.WaitForLine("select: song 1 Neon Tidewalk Intuition", Step);
        Thread.Sleep(600);
        shown.Shot("select-wheel.png");

        // A drag upward by about one entry (150 units), held still before the release so that the list does not
        // coast on: the song after it.
        session.Tool("xdotool", "mousedown", "1");
        for (int i = 1; i <= 8; i++)
        {
            // 20 units of the list a step (150 an entry): the canvas's scale at this window is its height over 1080.
            session.Tool("xdotool", "mousemove", "--sync", I(window.X + lx), I(window.Y + ly - (int)Math.Round(i * 20 * H / 1080.0)));
            Thread.Sleep(25);
        }
        Thread.Sleep(700);
        session.Tool("xdotool", "mouseup", "1");
        game.WaitForLine("select: song 2 Paper Comets Intuition", Step);
        Thread.Sleep(600);
        shown.Shot("select-drag.png");

        // The Anatomy button (second of five in the bar under the illustration).
        shown.Click(report, "HardEdge/AnatomyButton");
        game.WaitForLine("select: difficulty Anatomy", Step);
        Thread.Sleep(600);
        shown.Shot("select-anatomy.png");

        // Left on the bar (which the click focused): the first difficulty; Left again, at the bar's end, goes to the list.
        // Then Down twice: the still chart, which has Intuition only.
        session.Tool("xdotool", "key", "--window", window.Id, "Left");
        game.WaitForLine("select: difficulty Intuition", Step);
        session.Tool("xdotool", "key", "--window", window.Id, "Left");
        report.WaitFocused("ListColumn/Scroll View", Step);
        session.Tool("xdotool", "key", "--window", window.Id, "Down");
        Thread.Sleep(150);
        session.Tool("xdotool", "key", "--window", window.Id, "Down");
        game.WaitForLine("select: song 4 Stillframe Intuition", Step);
        Thread.Sleep(800);
        shown.Shot("select-stillframe.png");

        // Play, and the play by mouse.
        shown.Click(report, "BottomRow/Play");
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
        shown.Click(report, "Result/Buttons/Continue");
        var best = BestLine().Match(game.WaitForLine("select: best Stillframe-Framebeat Intuition ", Step));
        output.WriteLine(best.Value);
        // The panel shows the score as the results screen does: a play of all Perfects is the full 1000000.
        Assert.InRange(int.Parse(best.Groups["score"].Value, CultureInfo.InvariantCulture), score, score + 1);
        game.WaitForLine(SelectionShown, Step, skip: entrances);
        var bestScore = report.Wait("BottomRow/BestScore", Step);
        var back = shown.Shot("select-back.png");
        // The score digits of the panel.
        Assert.True(back.CountBright((int)bestScore.X, (int)bestScore.Y, (int)bestScore.W, (int)bestScore.H) > 300, "no best score drawn");

        // Esc asks whether to quit; Enter confirms and the game ends.
        game.WaitForLineAfter(() => session.Tool("xdotool", "key", "--window", window.Id, "Escape"), DialogShown, Step);
        var question = report.Wait("DialogLayer/Safe Area/Panel/Title", Step);
        var asked = shown.Shot("select-quit.png");
        Assert.True(asked.CountBright((int)question.X, (int)question.Y, (int)question.W, (int)question.H) > 100, "no quit question drawn");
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

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
