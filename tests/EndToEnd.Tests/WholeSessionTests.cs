using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// A whole first session in the real window without the mouse: by the keyboard alone, and by a gamepad alone (a virtual
/// one the game attaches through SDL and reads through MonoGame's GamePad, driven from a command file). Each goes from
/// the privacy panel through sign-in and the title into song selection, opens the settings and changes two of them,
/// comes back, plays Paper Comets to its results (the keys, or the gamepad's buttons, as fingers), continues and quits
/// through the quit dialog; the archive then holds the play and both settings.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed partial class WholeSessionTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const string Song = "Paper Comets";
    private const int W = 1280;
    private const int H = 720;
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(15);

    /// <summary>The gamepad buttons that are fingers in a play (Config/KeyFingers.json).</summary>
    private static readonly string[] PadFingers = ["A", "B", "X", "Y", "LeftShoulder", "RightShoulder", "DPadUp", "DPadDown", "DPadLeft", "DPadRight"];

    [E2EFact]
    public void AWholeSessionByTheKeyboardAloneStoresThePlayAndTheSettings() => Session(gamepad: false);

    [E2EFact]
    public void AWholeSessionByAGamepadAloneStoresThePlayAndTheSettings() => Session(gamepad: true);

    private void Session(bool gamepad)
    {
        string name = gamepad ? "session-pad" : "session-keys";
        var (data, archiveFile) = session.DeveloperDataFolder(name, logJudgements: true);
        File.WriteAllText(Path.Combine(data, "Config", "MusicPackData.json"), "{\"chapters\": [{\"chapterName\": \"Single\", \"musicPath\": [\"" + Song + "\"]}]}");
        var report = new UiReport(Path.Combine(data, "ui.json"));
        var script = Path.Combine(data, "pad.txt");
        File.WriteAllText(script, "");
        string[] pad = gamepad ? ["--gamepad-script", script] : [];
        using var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--quit-after", "240", .. report.Arguments, .. pad], session.Environment());
        game.WaitForLine("privacy: first run, the policy is shown", Startup);
        var window = session.FindWindow(W, H);
        // Keys go to the window under the pointer: put it there, in a corner, and leave it.
        session.Tool("xdotool", "mousemove", "--sync", I(window.X + 4), I(window.Y + H - 4));
        session.Tool("xdotool", "windowfocus", "--sync", window.Id);
        if (gamepad)
        {
            game.WaitForLine("input: a gamepad is connected", Step);
        }

        void Press(string key, string button)
        {
            if (gamepad)
            {
                File.AppendAllText(script, "tap " + button + "\n");
                Thread.Sleep(250);
            }
            else
            {
                // A modifier is held down around the key, as a player's finger holds it: sent at once with the key, the
                // game may read the key in a frame after the modifier's release.
                var parts = key.Split('+');
                foreach (var modifier in parts[..^1])
                {
                    session.Tool("xdotool", "keydown", "--window", window.Id, modifier);
                }
                if (parts.Length > 1) Thread.Sleep(60);
                session.Tool("xdotool", "key", "--window", window.Id, parts[^1]);
                if (parts.Length > 1) Thread.Sleep(60);
                foreach (var modifier in parts[..^1])
                {
                    session.Tool("xdotool", "keyup", "--window", window.Id, modifier);
                }
                Thread.Sleep(120);
            }
        }

        // Presses until the focus is on the control whose path ends with target, waiting for each move to show in the report.
        void MoveUntilFocused(string target, string key, string button)
        {
            // Song selection has the search and its four buttons between the list and the top row.
            for (int i = 0; i < 8; i++)
            {
                string? before = report.Read().FirstOrDefault(e => e.Focused)?.Path;
                if (before is not null && before.EndsWith(target, StringComparison.Ordinal))
                {
                    return;
                }
                Press(key, button);
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(3);
                while (DateTime.UtcNow < until && report.Read().FirstOrDefault(e => e.Focused)?.Path == before)
                {
                    Thread.Sleep(50);
                }
            }
        }

        // The privacy panel: the focus starts on Agree.
        report.WaitFocused("Buttons/Right/Agree", Step);
        Press("Return", "A");
        game.WaitForLine("privacy: the player agreed to the policy", Step);
        // Sign in, then the age check, on the sign-in button.
        report.WaitFocused("Stage/SignIn", Step);
        Press("Return", "A");
        game.WaitForLine("登录成功，当前用户 ID：", Step);
        Press("Return", "A");
        game.WaitForLine("title: ready, a swipe starts", Step);
        game.WaitForLine("scene: loaded SelectMusic (additive)", Step);
        Press("space", "A");
        game.WaitForLine("scene: active SelectMusic", Step);

        // Song selection starts on the list; the settings button is reached by Tab, or by the D-pad over the bar and the
        // search's buttons.
        report.WaitFocused("ListColumn/Scroll View", Step);
        if (gamepad)
        {
            // Right to the bar, Up past the search's buttons to the top row, Left along it to the first button.
            Press("", "DPadRight");
            report.WaitFocused("InfoColumn/HardEdge", Step);
            MoveUntilFocused("Safe Area/NimRa", "", "DPadUp");
            MoveUntilFocused("Safe Area/Settings", "", "DPadLeft");
        }
        else
        {
            MoveUntilFocused("Safe Area/Settings", "shift+Tab", "");
        }
        report.WaitFocused("Safe Area/Settings", Step);
        Press("Return", "A");
        game.WaitForLine("scene: loaded Settings (additive)", Step);

        // The focus starts on the first row, the language; Down to the offset. The offset three milliseconds later,
        // the music volume a step down, then back.
        report.WaitFocused("Content/LanguageChoice", Step);
        Press("Down", "DPadDown");
        report.WaitFocused("Content/Offset", Step);
        for (int i = 0; i < 3; i++)
        {
            Press("Right", "DPadRight");
        }
        for (int i = 0; i < 3; i++)
        {
            Press("Down", "DPadDown");
        }
        report.WaitFocused("Content/MusicVolume", Step);
        Press("Left", "DPadLeft");
        Press("Escape", "B");
        game.WaitForLine("settings: the changed settings are saved", Step);
        game.WaitForLine("scene: unloaded Settings", Step);

        // Play from the list, and the play by its keys (or buttons) at the notes' hit times.
        report.WaitFocused("ListColumn/Scroll View", Step);
        Press("Return", "A");
        game.WaitForLine("select: play " + Song + " Intuition", Step);
        var clock = PlayTiming.ClockLine().Match(game.WaitForLine("touch: clock ", Startup));
        Assert.True(clock.Success, game.Output);
        double frequency = D(clock, "f");
        double zero = D(clock, "mono") - (D(clock, "t") * frequency);
        var assets = Path.Combine(Path.GetDirectoryName(session.GameAssembly)!, "assets");
        var notes = PlayByKeysTests.ReadChart(Path.Combine(assets, "MusicPack", "Single", Song, "ChartFile", "Intuition", "Chart.json"));
        // The gamepad's buttons reach the game a frame or two after their line is written; the keys after xdotool starts.
        double lead = gamepad ? 0.012 : PlayTiming.ToolLead(session);
        var timeline = gamepad ? PlayByKeysTests.Timeline(notes, 0, PadFingers) : PlayByKeysTests.Timeline(notes, 0);
        foreach (var group in timeline.GroupBy(e => (Math.Round(e.Time, 3), e.Down)).OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Down))
        {
            PlayTiming.SleepUntil((long)(zero + ((group.Key.Item1 - lead) * frequency)));
            if (gamepad)
            {
                File.AppendAllText(script, string.Concat(group.Select(e => (group.Key.Down ? "press " : "release ") + e.Key + "\n")));
            }
            else
            {
                session.Tool("xdotool", [group.Key.Down ? "keydown" : "keyup", .. group.Select(e => e.Key)]);
            }
        }
        var results = PlayByKeysTests.ResultsLine().Match(game.WaitForLine("results: " + Song, TimeSpan.FromSeconds(30)));
        Assert.True(results.Success, game.Output);
        output.WriteLine(results.Value);
        int score = N(results, "s");
        Assert.True(N(results, "m") <= notes.Count / 10, results.Value);

        // Continue (the results screen's focus starts there), then the quit dialog, confirmed.
        report.WaitFocused("Result/Buttons/Continue", Step);
        Press("Return", "A");
        game.WaitForLine("select: best " + Song, Step);
        report.WaitFocused("ListColumn/Scroll View", Step);
        Press("Escape", "B");
        report.WaitFocused("DialogLayer/Safe Area/Panel/Buttons/Right/Confirm", Step);
        Press("Return", "A");
        game.WaitForLine("select: quit", Step);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));

        // The archive holds the play and both settings.
        var archive = JsonDocument.Parse(File.ReadAllText(archiveFile)).RootElement;
        var stored = archive.GetProperty("musicPack")[0].GetProperty("musicInfos")[0].GetProperty("grade");
        Assert.Equal(score, (int)stored.GetProperty("Score").GetDouble());
        var settings = archive.GetProperty("settings");
        Assert.Equal(0.003, settings.GetProperty("offset").GetDouble(), 4);
        Assert.Equal(0.95, settings.GetProperty("musicVolume").GetDouble(), 3);
    }

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static int N(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
