using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// In the real window: a section of Paper Comets practised at 0.75× in a loop, each pass judging every note of the
/// section; then the song played by keys, its replay watched from the results (faster, then seeking backwards) to the
/// same result, exported from the results, and imported into another data folder's Import folder, where the game
/// watches it at its next start, again to the same result.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class PracticeAndReplayWindowTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const string Song = "Paper Comets";

    // Keys the player presses through the play: play keys, none of them a key of the results screen (W, E).
    private static readonly string[] PlayKeys = ["a", "s", "d", "f", "g", "h", "j", "k"];

    [E2EFact]
    public void APracticedLoopJudgesEachPassAndAPlaysReplayIsWatchedSeekedExportedAndImported()
    {
        // 1. Practice: 20 to 24 s at 0.75x, looped, played by the autoplay.
        var (practiceData, _) = session.DeveloperDataFolder("practice-data");
        using (var game = new GameProcess(session.GameAssembly,
            ["--data-dir", practiceData, "--windowed", $"{W}x{H}", "--play", Song, "Intuition", "--autoplay", "--practice", "20", "24", "--rate", "0.75", "--loop", "--quit-after", "120"],
            session.Environment()))
        {
            var window = Focused(game);
            game.WaitForLine("practice: pass 2 ", Play);
            window.Shot("practice-loop.png");
            game.WaitForLine("practice: pass 3 ", Play);
            var passes = game.Lines.Select(l => PassLine().Match(l)).Where(m => m.Success).ToList();
            Assert.True(passes.Count >= 3, game.Output);
            foreach (var pass in passes.Take(3))
            {
                output.WriteLine(pass.Value);
                Assert.Equal(pass.Groups["notes"].Value, pass.Groups["judged"].Value);
                Assert.Equal(passes[0].Groups["notes"].Value, pass.Groups["notes"].Value);
                Assert.Equal("0.75", pass.Groups["rate"].Value);
            }
            Assert.True(int.Parse(passes[0].Groups["notes"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        }

        // 2. A play by keys pressed now and then, its replay watched from the results and exported.
        var (data, _) = session.DeveloperDataFolder("replay-data");
        string played, exported;
        using (var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--play", Song, "Intuition", "--quit-after", "400"], session.Environment()))
        {
            var window = Focused(game);
            game.WaitForLine(PauseAnswers, Startup);
            for (int i = 0; !game.Lines.Any(l => l.StartsWith("results: ", StringComparison.Ordinal)); i++)
            {
                window.Key(PlayKeys[i % PlayKeys.Length]);
                Thread.Sleep(120);
            }
            played = Results(game.WaitForLine(" max combo ", Prompt));
            output.WriteLine("played: " + played);
            game.WaitForLine(ResultsShown, Step);
            game.WaitForLine("The replay of the play was kept as Replays/", Prompt);

            game.WaitForLineAfter(() => Tap("w"), "results: watching the replay", Step);
            game.WaitForLine(PauseAnswers, Step, skip: 1);
            Thread.Sleep(6000);
            for (int i = 0; i < 4; i++)
            {
                game.WaitForLineAfter(() => Tap("Up"), "replay: speed ", Prompt);
            }
            Thread.Sleep(8000);
            window.Shot("replay-watched.png");
            var back = game.WaitForLineAfter(() => Tap("Left"), "replay: at ", Prompt);
            output.WriteLine(back);
            Thread.Sleep(500);
            window.Shot("replay-seeked-back.png");
            string watched = Results(game.WaitForLine(" max combo ", Play, skip: 1));
            output.WriteLine("watched: " + watched);
            Assert.Equal(played, watched);
            Assert.Contains("Results: a replay is not stored.", game.Output, StringComparison.Ordinal);

            game.WaitForLine(ResultsShown, Step, skip: 1);
            var line = game.WaitForLineAfter(() => Tap("e"), "results: the replay was exported to ", Step);
            exported = line[(line.IndexOf(" to ", StringComparison.Ordinal) + 4)..].Trim();
            Thread.Sleep(300);
            window.Shot("replay-exported.png");
        }
        Assert.True(File.Exists(exported), exported);

        // 3. The exported file in another data folder's Import folder: watched at the next start, to the same result.
        var (other, _) = session.DeveloperDataFolder("replay-import-data");
        Directory.CreateDirectory(Path.Combine(other, "Import"));
        File.Copy(exported, Path.Combine(other, "Import", Path.GetFileName(exported)));
        using (var game = new GameProcess(session.GameAssembly,
            ["--data-dir", other, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "300"], session.Environment()))
        {
            var window = Focused(game);
            game.WaitForLine("replay: watching ", Startup);
            game.WaitForLine(PauseAnswers, Step);
            for (int i = 0; i < 4; i++)
            {
                game.WaitForLineAfter(() => Tap("Up"), "replay: speed ", Prompt);
            }
            Thread.Sleep(4000);
            window.Shot("replay-imported.png");
            string imported = Results(game.WaitForLine(" max combo ", Play));
            output.WriteLine("imported: " + imported);
            Assert.Equal(played, imported);
            Assert.False(File.Exists(Path.Combine(other, "Import", Path.GetFileName(exported))), "the imported replay was left in the Import folder");
        }
    }

    // The game's window, with the pointer in its corner and the focus on it: the keys go there, and a play pauses when its
    // window loses the focus.
    private GameWindow Focused(GameProcess game)
    {
        var found = session.FindWindow(W, H);
        session.Tool("xdotool", "mousemove", "--sync", (found.X + 4).ToString(System.Globalization.CultureInfo.InvariantCulture), (found.Y + H - 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        session.Tool("xdotool", "windowfocus", "--sync", found.Id);
        return new GameWindow(session, game, found, W, H, output);
    }

    // A key held for a few frames, as a finger presses it (a press and release in one frame may go unseen), sent to the
    // window found anew (the display may have replaced it).
    private void Tap(string key)
    {
        string id = session.FindWindow(W, H).Id;
        session.Tool("xdotool", "keydown", "--window", id, key);
        Thread.Sleep(60);
        session.Tool("xdotool", "keyup", "--window", id, key);
    }

    // The counts, score and max combo of a results line.
    private static string Results(string line)
    {
        var m = ResultsLine().Match(line);
        Assert.True(m.Success, line);
        return m.Groups["counts"].Value;
    }

    [GeneratedRegex(@"results: .* (?<counts>perfect \d+ good \d+ bad \d+ miss \d+ early \d+ late \d+ score \d+ max combo \d+)")]
    private static partial Regex ResultsLine();

    [GeneratedRegex(@"practice: pass (?<pass>\d+) judged (?<judged>\d+) of (?<notes>\d+) notes .* at (?<rate>[\d.]+)x")]
    private static partial Regex PassLine();
}
