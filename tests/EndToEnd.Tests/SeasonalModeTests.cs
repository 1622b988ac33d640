using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The Nim-Ra layer of song selection in the real window: its button opens it, the main item is pressed until the
/// seeded connection succeeds (a fake error first), the dialogs are answered, the first hidden song plays by itself
/// to its results, whose hint is read; Continue leads back, the layer is in its second stage, and the code read from
/// the hint, typed into the code item, opens the second hidden song's play.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class SeasonalModeTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    /// <summary>The line the Nim-Ra button writes when it has opened its layer.</summary>
    private const string LayerOpen = "event: the layer is open";

    // The elements clicked, by the end of their paths in the game's report.
    private const string NimRaButton = "SelectMusic Canvas/Safe Area/NimRa";
    private const string MainItem = "MainArea/MainServer";
    private const string CodeField = "CheckState/InputField";
    private const string Continue = "Result/Buttons/Continue";

    [E2EFact]
    public void TheFakeConnectionLeadsToTheFirstHiddenSongWhoseHintOpensTheSecond()
    {
        var data = Path.Combine(session.WorkDirectory, "nimra-data");
        Directory.CreateDirectory(Path.Combine(data, "Config"));
        // With this seed the first press draws 17 (a failure, under 5 % to pass) and the second 0 (a success).
        File.WriteAllText(Path.Combine(data, "Config", "NimRa.json"), "{\"randomSeed\": 154}");

        var report = new UiReport(Path.Combine(data, "ui.json"));
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--autoplay", "--quit-after", "300", .. report.Arguments], session.Environment());
        game.WaitForLine("select: best ", Startup);
        var window = new GameWindow(session, game, session.FindWindow(W, H), W, H, output);
        game.WaitForLine(SelectionShown, Step);

        game.WaitForLineAfter(() => window.Click(report, NimRaButton), LayerOpen, Step);
        var main = report.Wait(MainItem, Step);
        var stage1 = window.Shot("nimra-stage1.png");
        // The main item's logo and name in its card.
        Assert.True(stage1.CountBright((int)main.X, (int)main.Y, (int)main.W, (int)main.H) > 300, "no main item drawn");

        // The first attempt fails with the first fake dialog; the second connects.
        game.WaitForLineAfter(() => window.Click(report, MainItem), DialogShown, Step);
        game.WaitForLine("event: attempt 1 failed", Step);
        window.Shot("nimra-failed.png");
        game.WaitForLineAfter(() => window.Key("Return"), DialogAnswered, Step);
        game.WaitForLineAfter(() => window.Click(report, MainItem), DialogShown, Step);
        game.WaitForLine("event: attempt 2 connected", Step);
        window.Shot("nimra-connected.png");
        game.WaitForLineAfter(() => window.Key("Return"), DialogShown, Step);
        window.Shot("nimra-offer.png");
        int notices = game.Count(DialogShown + "Nim-Ra");
        window.Key("Return");

        // The first hidden song, held behind its notice until it is answered.
        game.WaitForLine("event: play Vesperquill", Step);
        game.WaitForLine("scene: active Gameplay", Step);
        Assert.DoesNotContain(game.Lines, l => l.Contains("ProgressManager:dspTime", StringComparison.Ordinal));
        game.WaitForLine(DialogShown + "Nim-Ra", Step, skip: notices);
        window.Shot("nimra-notice.png");
        Assert.DoesNotContain(game.Lines, l => l.Contains("ProgressManager:dspTime", StringComparison.Ordinal));
        window.Key("Return");
        game.WaitForLine("ProgressManager:dspTime", Step);

        var hint = HintLine().Match(game.WaitForLine("results: the hint shows ", TimeSpan.FromSeconds(150)));
        Assert.True(hint.Success, game.Output);
        string code = string.Concat(hint.Groups[1].Value, hint.Groups[2].Value, hint.Groups[3].Value, hint.Groups[4].Value);
        Assert.Matches("^[0-9]{8}$", code);
        game.WaitForLine(ResultsShown, Step);
        window.Shot("nimra-results.png");

        game.WaitForLineAfter(() => window.Click(report, Continue), SelectionShown, Step);
        game.WaitForLineAfter(() => window.Click(report, NimRaButton), LayerOpen, Step);
        var padlock = report.Wait(MainItem + "/Lock", Step);
        var stage2 = window.Shot("nimra-stage2.png");
        // The locks of the second stage are red: the main item's in its card's top-right corner.
        Assert.True(Reddish(stage2, padlock) > 50, "no lock on the main item");
        Assert.True(Reddish(stage1, padlock) < 5, "a lock in the first stage");

        window.Click(report, CodeField);
        Thread.Sleep(300);
        session.Tool("xdotool", "type", "--delay", "60", code);
        game.WaitForLineAfter(() => window.Key("Return"), DialogShown, Step);
        game.WaitForLine("event: code right", Step);
        window.Shot("nimra-code.png");
        int plays = game.Lines.Count(l => l.Contains("ProgressManager:dspTime", StringComparison.Ordinal));
        window.Key("Return");
        game.WaitForLine("event: play Cindermoth!", Step);
        game.WaitForLine("ProgressManager:dspTime", Step, skip: plays);
        Thread.Sleep(2500);
        window.Shot("nimra-second-song.png");
        Assert.Contains(game.Lines, l => l.Contains("scene: loaded Gameplay", StringComparison.Ordinal));
    }

    /// <summary>Pixels of a red hue in an element's rectangle.</summary>
    private static int Reddish(RgbImage image, UiReport.Element where)
    {
        int count = 0;
        for (int py = (int)where.Y; py < (int)(where.Y + where.H); py++)
        {
            for (int px = (int)where.X; px < (int)(where.X + where.W); px++)
            {
                var (r, g, b) = image[px, py];
                count += r > 180 && g < 130 && b < 130 ? 1 : 0;
            }
        }
        return count;
    }

    [GeneratedRegex(@"results: the hint shows (\d{3}) (\d{2}) (\d{2}) (\d)$")]
    private static partial Regex HintLine();
}
