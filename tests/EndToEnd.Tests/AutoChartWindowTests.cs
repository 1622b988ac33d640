using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Bare OGG files in the real window: put in the data folder's Import/ folder, they are charted from their audio when
/// the game starts, the strip at the top of song selection showing the progress grow through the analysis of a long
/// song (Debian's sectoid "Feelings", 4¾ minutes); the summary names them, and the Reason chart of the short one,
/// a song made in code, plays under autoplay to its results, every note Perfect.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class AutoChartWindowTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const string Long = "/usr/share/games/fretsonfire/data/songs/sectoid/Feelings/song.ogg";

    [E2EFact]
    public void BareOggFilesAreChartedWithTheProgressShownAndTheReasonChartPlaysToItsResults()
    {
        Assert.True(File.Exists(Long), $"{Long} is missing (.ci/run installs fretsonfire-songs-sectoid)");
        var (data, _) = session.DeveloperDataFolder("autochart-data");
        string import = Directory.CreateDirectory(Path.Combine(data, "Import")).FullName;
        File.Copy(Long, Path.Combine(import, "Feelings.ogg"));
        File.Copy(Path.Combine(E2EEnvironment.RepoRoot(), "tests", "Game.Tests", "Fixtures", "AutoChart", "song.ogg"), Path.Combine(import, "made-in-code.ogg"));

        var report = new UiReport(Path.Combine(data, "ui.json"));
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--autoplay", "--quit-after", "150", .. report.Arguments], session.Environment());
        game.WaitForLine($"import: 2 item(s) in {import}", Startup);
        var window = session.FindWindow(W, H);
        var shown = new GameWindow(session, game, window, W, H, output);

        // The strip's bar (at the top of the screen) grows while the long song is analysed: its width as the game reports it.
        var widths = new List<int>();
        for (int i = 0; i < 40 && !game.Output.Contains("select: import summary shown", StringComparison.Ordinal); i++)
        {
            if (report.Read().LastOrDefault(e => e.Path.EndsWith("ImportStrip/Track/Bar", StringComparison.Ordinal) && e.Alpha > 0.5) is { } bar)
            {
                widths.Add((int)Math.Round(bar.W));
            }
            Thread.Sleep(100);
        }

        output.WriteLine("strip: " + string.Join(" ", widths));
        Assert.True(widths.Count >= 2 && widths.Max() > widths.Min(), $"the progress strip was not seen growing: {string.Join(" ", widths)}");

        game.WaitForLine("select: import summary shown", TimeSpan.FromSeconds(90));
        output.WriteLine(string.Join("\n", game.Lines.Where(l => l.StartsWith("import: ", StringComparison.Ordinal))));
        Assert.Contains("import: added: Made In Code — Framebeat Tests (generated, 4 difficulties)", game.Output, StringComparison.Ordinal);
        Assert.Contains("import: added: Feelings", game.Output, StringComparison.Ordinal);
        game.WaitForLine(DialogShown, Prompt);
        shown.Shot("autochart-summary.png");
        game.WaitForLineAfter(() => shown.Key("Return"), DialogAnswered, Step);

        // After the four shipped songs, the pack of charted songs by title: Feelings, then Made In Code.
        for (int i = 0; i < 5; i++)
        {
            shown.Key("Down");
            Thread.Sleep(250);
        }

        game.WaitForLine("select: song 5 Framebeat Tests - Made In Code", Step);
        game.WaitForLineAfter(() => shown.Click(report, "HardEdge/ReasonButton"), "select: difficulty Reason", Step);
        var picture = report.Wait("InfoColumn/IllustrationFrame/Illustration", Step);
        var selected = shown.Shot("autochart-selected.png");
        // The picture drawn from the song fills the illustration.
        Assert.True(selected.CountBright(picture, 60) > 300, "no picture drawn for the charted song");

        shown.Key("Return");
        game.WaitForLine("select: play Framebeat Tests - Made In Code Reason", Step);
        var results = ResultsLine().Match(game.WaitForLine("results: Made In Code", Play));
        Assert.True(results.Success, game.Output);
        output.WriteLine(results.Value);
        Assert.True(int.Parse(results.Groups["p"].Value, System.Globalization.CultureInfo.InvariantCulture) > 10, results.Value);
        Assert.Equal(("0", "0", "0"), (results.Groups["g"].Value, results.Groups["b"].Value, results.Groups["m"].Value));
        game.WaitForLine(ResultsShown, Step);
        shown.Shot("autochart-results.png");
        game.Signal(15);
        Assert.Equal(0, game.WaitForExit(Exit));
    }

    [GeneratedRegex(@"results: .* perfect (?<p>\d+) good (?<g>\d+) bad (?<b>\d+) miss (?<m>\d+)")]
    private static partial Regex ResultsLine();
}
