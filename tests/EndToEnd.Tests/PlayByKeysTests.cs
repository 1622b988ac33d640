using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Paper Comets (Intuition) played twice in the real window by X key presses alone, sent with xdotool at the notes' hit
/// times, one key per note that sounds at once: the first play, on time at 16:9, ends without a Miss and its results show
/// the timing graph; the second, later and in a 4:3 window, scores less and shows the first as the best.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class PlayByKeysTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const string Song = "Paper Comets";
    private static readonly string[] KeyNames = [.. "abcdefghijklmnopqrstuvwxyz0123456789".Select(c => c.ToString())];

    internal sealed record ChartNote(int Kind, double Hit, double Hold);

    internal sealed record KeyEvent(double Time, bool Down, string Key);

    [E2EFact]
    public void APlayByKeysAloneEndsWithoutAMissAndASecondWorsePlayShowsTheFirstAsTheBest()
    {
        var assets = Path.Combine(Path.GetDirectoryName(session.GameAssembly)!, "assets");
        // The judgement log gives the play clock's start on the machine's monotonic clock, which the presses are timed by.
        var (data, archiveFile) = session.DeveloperDataFolder("keys-data", logJudgements: true);
        var notes = ReadChart(Path.Combine(assets, "MusicPack", "Single", Song, "ChartFile", "Intuition", "Chart.json"));
        var artifacts = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts")).FullName;

        // First play: 1280 x 720, every key at its note's hit time.
        var first = Play(data, 1280, 720, notes, late: 0, midPlayShot: null);
        output.WriteLine(first.Results);
        Assert.Equal(0, first.Miss);
        Assert.Equal(notes.Count, first.Perfect + first.Good + first.Bad);
        Assert.Equal("none", first.Best);
        File.Copy(first.Shot, Path.Combine(artifacts, "play-by-keys-results.png"), overwrite: true);
        var shot = RgbImage.ReadPng(first.Shot);
        // The timing graph, where the game reports its panel: its bars are drawn in the colours of the windows they lie
        // in (Perfect yellow, Good blue).
        var g = first.Graph;
        int gx = (int)g.X, gy = (int)g.Y, gw = (int)g.W, gh = (int)g.H;
        int bars = CountColour(shot, gx, gy, gw, gh, (255, 224, 102)) + CountColour(shot, gx, gy, gw, gh, (102, 204, 255));
        output.WriteLine($"timing graph: {bars} bar pixels");
        Assert.True(bars > 200, $"no timing graph bars on the results screen ({bars} pixels)");

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists(archiveFile) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        var stored = JsonDocument.Parse(File.ReadAllText(archiveFile)).RootElement.GetProperty("musicPack")[0].GetProperty("musicInfos")[0].GetProperty("grade");
        Assert.Equal(first.Score, (int)stored.GetProperty("Score").GetDouble());

        // Second play: a 4:3 window, every key 80 ms late: Goods instead of Perfects, a lower score; the results show
        // the first play's score as the best, with no new-best mark.
        var midPlay = Path.Combine(session.WorkDirectory, "play-4x3.png");
        var second = Play(data, 1024, 768, notes, late: 0.08, midPlayShot: midPlay);
        output.WriteLine(second.Results);
        File.Copy(midPlay, Path.Combine(artifacts, "play-by-keys-4x3.png"), overwrite: true);
        File.Copy(second.Shot, Path.Combine(artifacts, "play-by-keys-second-results.png"), overwrite: true);
        Assert.True(second.Score < first.Score, $"the later play scored {second.Score}, the first {first.Score}");
        Assert.True(second.Good > first.Good);
        Assert.Equal(first.Score.ToString(CultureInfo.InvariantCulture), second.Best);
        Assert.False(second.NewBest);
    }

    private sealed record Outcome(string Results, int Perfect, int Good, int Bad, int Miss, int Score, string Best, bool NewBest, string Shot, UiReport.Element Graph);

    private Outcome Play(string data, int w, int h, List<ChartNote> notes, double late, string? midPlayShot)
    {
        var report = new UiReport(Path.Combine(data, $"ui-{w}x{h}.json"));
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{w}x{h}", "--play", Song, "Intuition", "--quit-after", "150", .. report.Arguments], session.Environment());
        var clock = PlayTiming.ClockLine().Match(game.WaitForLine("touch: clock ", Startup));
        Assert.True(clock.Success, game.Output);
        double frequency = D(clock, "f");
        double zero = D(clock, "mono") - (D(clock, "t") * frequency);
        long Mono(double chartTime) => (long)(zero + (chartTime * frequency));
        var window = PlayTiming.FindWindow(session, w, h);
        // Keys go to the window under the pointer: put it there, in a corner.
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + 4), I(window.Y + h - 4));
        session.Tool("xdotool", "windowfocus", "--sync", window.Id);

        // How long a key takes to leave: xdotool is a process per command.
        double lead = PlayTiming.ToolLead(session);

        bool shotTaken = midPlayShot is null;
        foreach (var group in Timeline(notes, late).GroupBy(e => (Math.Round(e.Time, 3), e.Down)).OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Down))
        {
            double t = group.Key.Item1;
            if (!shotTaken && t > 12)
            {
                // The window in play, photographed by the game itself (read once the play is over).
                session.Tool("xdotool", "key", "--window", window.Id, "F12");
                shotTaken = true;
            }
            PlayTiming.SleepUntil(Mono(t) - (long)(lead * frequency));
            session.Tool("xdotool", [group.Key.Down ? "keydown" : "keyup", .. group.Select(e => e.Key)]);
        }

        var results = ResultsLine().Match(game.WaitForLine("results: ", TestWindow.Play));
        if (midPlayShot is not null)
        {
            File.Copy(ShotPath(game.WaitForLine("screenshot: ", Prompt)), midPlayShot, overwrite: true);
        }
        Assert.True(results.Success, game.Output);
        Assert.DoesNotContain(game.ConsoleLines, l => l.Contains("refresh rate", StringComparison.Ordinal) && l.Contains("Error", StringComparison.Ordinal));
        // The results screen, once its entrance has faded in.
        game.WaitForLine(ResultsShown, Step);
        report.Wait("Result/Score", TimeSpan.FromSeconds(15));
        var graph = report.Read().Last(e => e.Path.EndsWith("Result/Timing Graph/Panel", StringComparison.Ordinal));
        session.Tool("xdotool", "key", "--window", window.Id, "F12");
        var path = ShotPath(game.WaitForLine("screenshot: ", Prompt, skip: midPlayShot is null ? 0 : 1));
        return new Outcome(results.Value, N(results, "p"), N(results, "g"), N(results, "b"), N(results, "m"), N(results, "s"),
            results.Groups["best"].Value, results.Groups["mark"].Value == " new", path, graph);
    }

    /// <summary>Key downs at the hit times (plus <paramref name="late"/>) and key ups after them, a free key per note.</summary>
    internal static List<KeyEvent> Timeline(List<ChartNote> notes, double late) => Timeline(notes, late, KeyNames);

    /// <summary>Downs at the hit times (plus <paramref name="late"/>) and ups after them, a free one of <paramref name="keyNames"/> per note.</summary>
    internal static List<KeyEvent> Timeline(List<ChartNote> notes, double late, string[] keyNames)
    {
        var events = new List<KeyEvent>();
        var freeAt = keyNames.ToDictionary(k => k, _ => double.NegativeInfinity);
        int next = 0;
        foreach (var note in notes)
        {
            double down = note.Hit + late;
            double up = note.Kind == 1 ? note.Hit + note.Hold + 0.05 : down + 0.06;
            // The next key in turn that has been up a while.
            string key = keyNames[next % keyNames.Length];
            for (int tries = 0; freeAt[key] > down - 0.03 && tries < keyNames.Length; tries++)
            {
                key = keyNames[++next % keyNames.Length];
            }
            next++;
            freeAt[key] = up;
            events.Add(new KeyEvent(down, true, key));
            events.Add(new KeyEvent(up, false, key));
        }
        return events;
    }

    private static string ShotPath(string line) => line["screenshot: ".Length..line.LastIndexOf(" (", StringComparison.Ordinal)];

    private static int CountColour(RgbImage image, int x0, int y0, int w, int h, (int, int, int) colour)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + w); x++)
            {
                if (image.Near(x, y, colour, 30))
                {
                    n++;
                }
            }
        }
        return n;
    }

    internal static List<ChartNote> ReadChart(string path)
    {
        var chart = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        var notes = new List<ChartNote>();
        foreach (var box in chart.GetProperty("boxes").EnumerateArray())
        {
            foreach (var line in box.GetProperty("lines").EnumerateArray())
            {
                foreach (var side in new[] { "onlineNotes", "offlineNotes" })
                {
                    if (!line.TryGetProperty(side, out var list) || list.ValueKind != JsonValueKind.Array)
                    {
                        continue;
                    }
                    foreach (var n in list.EnumerateArray())
                    {
                        notes.Add(new ChartNote(n.GetProperty("noteType").GetInt32(), n.GetProperty("hitTime").GetDouble(), n.GetProperty("holdTime").GetDouble()));
                    }
                }
            }
        }
        return [.. notes.OrderBy(n => n.Hit)];
    }

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static int N(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"results: .* perfect (?<p>\d+) good (?<g>\d+) bad (?<b>\d+) miss (?<m>\d+) early \d+ late \d+ score (?<s>\d+) max combo \d+ best (?<best>\w+)(?<mark>( new| auto)?)")]
    internal static partial Regex ResultsLine();
}
