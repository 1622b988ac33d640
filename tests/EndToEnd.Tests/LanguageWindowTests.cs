using System.Text.Json;
using static Framebeat.EndToEnd.Tests.TestWindow;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// The language switched in the real window: the settings screen's language row and the privacy panel's switch turn
/// every text shown into the other language at once, the next screen follows, and the choice is there after a restart
/// on a system whose locale asks for the other language. The element report (one frame's texts each time it is
/// written) says what the window shows.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed class LanguageWindowTests(DesktopSession session) : IClassFixture<DesktopSession>
{
    private static readonly string[] SongData = ["/MusicName", "/MusicWriter", "/Composer", "/Illustrator", "/Charter", "/SongInfo"];

    private static IReadOnlyDictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(E2EEnvironment.RepoRoot(), "assets", "Lang", code + ".json")))!;

    /// <summary>The system of these runs asks for Chinese.</summary>
    private Dictionary<string, string?> ChineseSystem()
    {
        var environment = session.Environment();
        (environment["LANGUAGE"], environment["LC_ALL"], environment["LC_MESSAGES"], environment["LANG"]) = ("zh_CN", null, null, "zh_CN.UTF-8");
        return environment;
    }

    [E2EFact]
    public void TheSettingsRowSwitchesEveryTextInOneFrameAndTheChoiceOutlivesTheRun()
    {
        var (data, archive) = session.DeveloperDataFolder("language-data");
        var report = new UiReport(Path.Combine(data, "ui.json"));
        var (zh, en) = (Table("zh"), Table("en"));
        using (var game = new GameProcess(session.GameAssembly, ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "Settings", "--quit-after", "90", .. report.Arguments], ChineseSystem()))
        {
            game.WaitForLine(SettingsShown, Startup);
            var window = session.FindWindow(W, H);
            Assert.Equal(zh["settings.title"], report.Wait("Settings Canvas/Safe Area/Title", Step).Text);
            Click(window, report.Wait("Content/LanguageChoice", Step).Centre);

            // The first report that shows the row switched is one frame: every other text of it has switched too.
            var shown = WaitFor(report, r => Text(r, "LanguageChoice/Control/Value") == "English", Step);
            Assert.Equal(en["settings.title"], Text(shown, "Settings Canvas/Safe Area/Title"));
            Assert.Equal(en["settings.offset.title"], Text(shown, "Content/Offset/Words/Title"));
            Assert.Empty(Chinese(shown));

            Click(window, report.Wait("Settings Canvas/Safe Area/Return", Step).Centre);
            game.WaitForLine(SelectionShown, Step);
            var selection = WaitFor(report, r => r.Any(e => e.Path.StartsWith("SelectMusic Canvas/", StringComparison.Ordinal)), Step);
            Assert.Equal(en["select.settingsLabel"], Text(selection, "SelectMusic Canvas/Safe Area/Settings"));
            Assert.Empty(Chinese(selection));
            Assert.True(SpinWait.SpinUntil(() => File.Exists(archive) && System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(archive), "\"language\"\\s*:\\s*\"en\""), Step),
                "the archive does not hold the language chosen");
        }

        // Another run on the same data folder: the stored choice wins over the system's Chinese.
        using var again = new GameProcess(session.GameAssembly, ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "60", .. report.Arguments], ChineseSystem());
        again.WaitForLine(SelectionShown, Startup);
        var next = WaitFor(report, r => Text(r, "SelectMusic Canvas/Safe Area/Settings") is { Length: > 0 }, Step);
        Assert.Equal(en["select.settingsLabel"], Text(next, "SelectMusic Canvas/Safe Area/Settings"));
        Assert.Empty(Chinese(next));
    }

    [E2EFact]
    public void ThePrivacyPanelsSwitchNamesTheOtherLanguageInItselfAndSwitchesThePanel()
    {
        var data = Directory.CreateDirectory(Path.Combine(session.WorkDirectory, "language-privacy")).FullName;
        var report = new UiReport(Path.Combine(data, "ui.json"));
        var (zh, en) = (Table("zh"), Table("en"));
        using var game = new GameProcess(session.GameAssembly, ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "Privacy", "--quit-after", "60", .. report.Arguments], ChineseSystem());
        var window = session.FindWindow(W, H);
        var language = report.Wait("Privacy Canvas/Safe Area/Card/Language", Startup);
        Assert.Equal(("English", zh["title.privacy.title"]), (language.Text, Text(report.Read(), "Privacy Canvas/Safe Area/Card/Heading")));

        Click(window, language.Centre);
        var shown = WaitFor(report, r => Text(r, "Privacy Canvas/Safe Area/Card/Language") == "中文", Step);
        Assert.Equal(en["title.privacy.title"], Text(shown, "Privacy Canvas/Safe Area/Card/Heading"));
        Assert.Equal(en["title.privacy.agree"], Text(shown, "Card/Buttons/Right/Agree"));
        Assert.Empty(Chinese(shown));
    }

    private static string? Text(IReadOnlyList<UiReport.Element> report, string pathEnd) =>
        report.LastOrDefault(e => e.Path.EndsWith(pathEnd, StringComparison.Ordinal))?.Text;

    /// <summary>
    /// The texts shown with Chinese in them, other than a song's own words and what names a language in itself (the
    /// language row's title "Language · 语言", the privacy panel's switch).
    /// </summary>
    private static List<string> Chinese(IReadOnlyList<UiReport.Element> report) =>
        [.. report.Where(e => e.Alpha > 0.01 && e.Text.Any(c => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3000' and <= '\u303F' or >= '\uFF00' and <= '\uFFEF')
                && !SongData.Any(d => e.Path.Contains(d, StringComparison.Ordinal)) && !e.Path.Contains("LanguageChoice/Words/Title", StringComparison.Ordinal) && !e.Path.Contains("/Card/Language", StringComparison.Ordinal))
            .Select(e => $"{e.Path}: {e.Text}")];

    private static IReadOnlyList<UiReport.Element> WaitFor(UiReport report, Func<IReadOnlyList<UiReport.Element>, bool> shows, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var read = report.Read();
            if (read.Count > 0 && shows(read)) return read;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the report did not show it within {timeout.TotalSeconds} s; it holds:\n{string.Join("\n", report.Read().Select(e => $"{e.Path}: {e.Text}"))}");
    }

    private void Click((string Id, int X, int Y) window, (int X, int Y) at)
    {
        session.Tool("xdotool", "mousemove", "--sync", (window.X + at.X).ToString(System.Globalization.CultureInfo.InvariantCulture), (window.Y + at.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        session.Tool("xdotool", "click", "1");
    }
}
