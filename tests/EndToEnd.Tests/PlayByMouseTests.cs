using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>A window and an audio server are one per machine's test run: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayWindowCollection
{
    public const string Name = "Play window";
}

/// <summary>
/// A play of the still calibration chart "Stillframe" in the real window, by real X mouse input sent with xdotool
/// at the notes' hit times: the results screen appears, the archive stores the play, and the log gives the latency
/// from each sent press to its judgement (both on the machine's monotonic clock).
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class PlayByMouseTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{

    [E2EFact]
    public void AStillChartPlayedByTheMouseIsJudgedShownAndStored()
    {
        var (data, archiveFile) = session.DeveloperDataFolder("play-data", logJudgements: true);
        using var installed = new StillChart(session.GameAssembly);
        var notes = installed.Notes;

        // --data-dir alone decides where the archive, the log and the configuration overrides are.
        var env = session.Environment();
        var report = new UiReport(Path.Combine(data, "ui.json"));
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--play", "Stillframe", "Intuition", "--quit-after", "60", .. report.Arguments], env);
        var (presses, frequency, window) = StillChart.PlayByMouse(session, game, notes, W, H, Startup);

        var results = ResultsLine().Match(game.WaitForLine("results: ", Play));
        Assert.True(results.Success, game.Output);
        int perfect = N(results, "p"), good = N(results, "g"), bad = N(results, "b"), miss = N(results, "m");
        output.WriteLine(results.Value);

        // Latency: from the press leaving xdotool to the judgement in the game's frame.
        var judged = game.Lines.Select(l => JudgedLine().Match(l)).Where(m => m.Success).ToList();
        foreach (var m in judged)
        {
            var press = presses.FirstOrDefault(p => Math.Abs(p.Note.Hit - D(m, "hit")) < 0.001);
            if (press is null)
            {
                continue;
            }
            double afterMs = (D(m, "mono") - press.After) / frequency * 1000;
            double beforeMs = (D(m, "mono") - press.Before) / frequency * 1000;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"note {press.Note.Hit:0.00}: judged at chart {D(m, "at"):0.000} ({(D(m, "at") - press.Note.Hit) * 1000:+0;-0} ms); press sent {afterMs:0.0} ms before the judgement ({beforeMs:0.0} ms from starting xdotool)"));
        }
        Assert.True(notes.Count == judged.Count, $"{judged.Count} of {notes.Count} presses judged:\n{game.Output}");
        Assert.Equal((notes.Count, 0, 0), (perfect + good, bad, miss));

        // The results screen in the window, once its entrance has faded in: score digits and counts drawn where the
        // game reports them.
        game.WaitForLine(ResultsShown, Step);
        var score = report.Wait("Result/Score", Step);
        var counts = new[] { "Perfect", "Good", "Bad", "Miss" }.Select(n => report.Wait($"Counts/{n}Card/{n}", Step)).ToList();
        session.Tool("xdotool", "key", "--window", window.Id, "F12");
        var shotLine = game.WaitForLine("screenshot: ", Prompt);
        var path = shotLine["screenshot: ".Length..shotLine.LastIndexOf(" (", StringComparison.Ordinal)];
        var shot = RgbImage.ReadPng(path);
        var artifacts = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts")).FullName;
        File.Copy(path, Path.Combine(artifacts, "play-by-mouse-results.png"), overwrite: true);
        int scoreInk = shot.CountBright(score);
        var countsInk = counts.Select(c => shot.CountBright(c)).ToList();
        output.WriteLine($"results screenshot {path}: score ink {scoreInk}, counts ink {string.Join(" ", countsInk)}");
        Assert.True(scoreInk > 300, $"no score drawn ({scoreInk} bright pixels)");
        Assert.True(countsInk.All(n => n > 20), $"a count is not drawn ({string.Join(", ", countsInk)} bright pixels)");

        // The archive holds the play.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists(archiveFile) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        var archive = JsonDocument.Parse(File.ReadAllText(archiveFile)).RootElement;
        var pack = archive.GetProperty("musicPack").EnumerateArray().Single();
        Assert.Equal("Stillframe-Framebeat", pack.GetProperty("chartID").GetString());
        var grade = pack.GetProperty("musicInfos")[0].GetProperty("grade");
        int Count(params string[] names) => names.Sum(n => grade.GetProperty(n).GetInt32());
        Assert.Equal((perfect, good), (Count("tapPerfect", "holdPerfect"), Count("tapGood", "holdGood")));
        Assert.Equal(0, Count("tapBad", "tapMiss", "holdMiss"));
    }

    [E2EFact]
    public void EscPausesThePlayInTheWindowAndEscResumesIt()
    {
        var data = Path.Combine(session.WorkDirectory, "pause-data");
        using var installed = new StillChart(session.GameAssembly);
        // --data-dir alone decides where the archive, the log and the configuration overrides are.
        var env = session.Environment();
        var report = new UiReport(Path.Combine(session.WorkDirectory, "pause-ui.json"));
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--play", "Stillframe", "Intuition", "--autoplay", "--quit-after", "60", .. report.Arguments], env);
        // The play clock's start (autoplay leaves the touch tracker, and its log, off).
        game.WaitForLine("musicPlayerTime:", Startup);
        var window = session.FindWindow(W, H);
        game.WaitForLine(PauseAnswers, Step);
        long pausedAt = Stopwatch.GetTimestamp();
        game.WaitForLineAfter(() => session.Tool("xdotool", "key", "--window", window.Id, "Escape"), Paused, Step);
        var title = report.Wait("Card/Title", Step);
        var buttons = new[] { "Retry", "Exit" }.Select(b => report.Wait($"Card/Buttons/{b}", Step)).ToList();
        session.Tool("xdotool", "key", "--window", window.Id, "F12");
        var shotLine = game.WaitForLine("screenshot: ", Prompt);
        var shot = RgbImage.ReadPng(shotLine["screenshot: ".Length..shotLine.LastIndexOf(" (", StringComparison.Ordinal)]);
        var artifacts = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts")).FullName;
        File.Copy(shotLine["screenshot: ".Length..shotLine.LastIndexOf(" (", StringComparison.Ordinal)], Path.Combine(artifacts, "play-paused.png"), overwrite: true);
        // The pause screen: its title and the labels of its buttons drawn where the game reports them.
        int titleInk = shot.CountBright(title);
        int buttonsInk = buttons.Sum(b => shot.CountBright(b));
        output.WriteLine($"paused screenshot: title ink {titleInk}, buttons ink {buttonsInk}");
        Assert.True(titleInk > 100 && buttonsInk > 100, $"no pause screen (title {titleInk}, buttons {buttonsInk})");
        Thread.Sleep(2000);
        session.Tool("xdotool", "key", "--window", window.Id, "Escape");
        long resumedAt = Stopwatch.GetTimestamp();

        // Autoplay takes every note; the play lasts the pause longer than the chart.
        var results = ResultsLine().Match(game.WaitForLine("results: ", Play));
        Assert.True(results.Success, game.Output);
        Assert.Equal(8, N(results, "p"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"paused for {(resumedAt - pausedAt) / (double)Stopwatch.Frequency:0.00} s"));
    }

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static int N(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"touch: judged (?<kind>\w+) hit (?<hit>[\d.]+) at (?<at>-?[\d.]+) mono (?<mono>\d+)")]
    private static partial Regex JudgedLine();

    [GeneratedRegex(@"results: .* perfect (?<p>\d+) good (?<g>\d+) bad (?<b>\d+) miss (?<m>\d+)")]
    private static partial Regex ResultsLine();
}
