using System.IO.Compression;
using Xunit.Abstractions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Songs dropped onto the real window through XDND (as a file manager drops them; tests/EndToEnd.Tests/Tools/xdnd-drop.py
/// speaks the protocol): an osu! archive, a StepMania folder and a Frets on Fire folder of Debian's sectoid songs (whose
/// stems take a few seconds to mix, long enough to see the progress). The strip shows the running import, the summary
/// names the three songs, typing part of a title finds one of them and it plays to its results, and after a restart the library still lists them. Then the
/// command line imports into another data folder, prints what it did and exits 0.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed class ImportWindowTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const int W = 1280;
    private const int H = 720;
    private const string Sectoid = "/usr/share/games/fretsonfire/data/songs/sectoid/Feelings";
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(30);

    private static string Fixtures => Path.Combine(E2EEnvironment.RepoRoot(), "tests", "Game.Tests", "Fixtures", "Import");

    private string Inputs()
    {
        string inputs = Directory.CreateDirectory(Path.Combine(session.WorkDirectory, "import-inputs-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        string osz = Path.Combine(inputs, "mania.osz");
        using (var zip = ZipFile.Open(osz, ZipArchiveMode.Create))
        {
            zip.CreateEntryFromFile(Path.Combine(Fixtures, "osu", "mania.osu"), "mania.osu");
            zip.CreateEntryFromFile(Path.Combine(Fixtures, "click.ogg"), "click.ogg");
        }
        string sm = Directory.CreateDirectory(Path.Combine(inputs, "Step Test")).FullName;
        File.Copy(Path.Combine(Fixtures, "sm", "timing.sm"), Path.Combine(sm, "timing.sm"));
        File.Copy(Path.Combine(Fixtures, "click.ogg"), Path.Combine(sm, "click.ogg"));
        return inputs;
    }

    [E2EFact]
    public void DroppedSongsShowProgressAndASummaryPlayToTheirResultsAndAreThereAfterARestart()
    {
        Assert.True(Directory.Exists(Sectoid), $"{Sectoid} is missing (.ci/run installs fretsonfire-songs-sectoid)");
        var (data, _) = session.DeveloperDataFolder("import-data");
        string inputs = Inputs();
        var report = new UiReport(Path.Combine(data, "ui.json"));
        string[] args = ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--autoplay", "--quit-after", "150", .. report.Arguments];
        using (var game = new GameProcess(session.GameAssembly, args, session.Environment()))
        {
            game.WaitForLine("select: 4 songs, 0 from the library", Startup);
            game.WaitForLine("select: best Lumen Drift-", Startup);
            var window = session.FindWindow(W, H);
            var shown = new GameWindow(session, game, window, W, H, output);
            Thread.Sleep(800);

            var (x, y) = shown.At(960, 540);
            string dropped = session.Tool("/usr/bin/python3", Path.Combine(E2EEnvironment.RepoRoot(), "tests", "EndToEnd.Tests", "Tools", "xdnd-drop.py"),
                window.Id, x, y, Path.Combine(inputs, "mania.osz"), Path.Combine(inputs, "Step Test"), Sectoid);
            output.WriteLine(dropped.Trim());
            game.WaitForLine("import: " + Path.Combine(inputs, "mania.osz"), Step);

            // The strip at the top of the screen while the stems are mixed, drawn where the game reports it: its label on a dark panel.
            bool strip = false;
            for (int i = 0; i < 20 && !strip && !game.Output.Contains("select: import summary shown", StringComparison.Ordinal); i++)
            {
                if (report.Read().LastOrDefault(e => e.Path.EndsWith("ImportStrip/Label", StringComparison.Ordinal) && e.Alpha > 0.5) is { } label)
                {
                    strip = shown.Shot($"import-progress-{i}.png").CountBright(label, 150) > 50;
                }
                Thread.Sleep(150);
            }
            Assert.True(strip, "no progress strip was seen while the import ran");

            game.WaitForLine("select: import summary shown", TimeSpan.FromSeconds(60));
            foreach (var added in new[] { "import: added: マニアテスト — Tester (osu!, 1 difficulty)", "import: added: Step Test — Tester (StepMania, 2 difficulties)", "import: added: Feelings" })
            {
                Assert.Contains(added, game.Output, StringComparison.Ordinal);
            }
            // The message is drawn in the body text's colour (about 0.88 opaque).
            var message = report.Wait("DialogLayer/Safe Area/Panel/Message", Step, opacity: 0.85);
            var summary = shown.Shot("import-summary.png");
            // The dialog's message, with its lines of text.
            Assert.True(summary.CountBright(message, 150) > 150, "no summary drawn");
            // Enter closes the dialog, as its button would.
            shown.Key("Return");
            Thread.Sleep(600);

            // Typing part of its title finds the StepMania song (the seventh of the list: after the four shipped songs,
            // Feelings and the osu! song); the list shows it alone, and it becomes the selected one.
            session.SendKeys(W, H, "s", "T", "e", "p", "space", "t");
            game.WaitForLine("select: song 6 Tester - Step Test", Step);
            Thread.Sleep(800);
            var found = shown.Shot("import-search.png");
            var field = report.Read().Last(e => e.Path.EndsWith("ListSide/Search/Label", StringComparison.Ordinal));
            Assert.StartsWith("sTep t", field.Text, StringComparison.Ordinal);
            Assert.True(found.CountBright(field, 150) > 50, "the typed search is not drawn in its field");
            // Enter ends the typing; the next one plays the song.
            shown.Key("Return");
            Thread.Sleep(400);
            shown.Key("Return");
            game.WaitForLine("select: play Tester - Step Test", Step);
            var results = game.WaitForLine("results: Step Test", TimeSpan.FromSeconds(60));
            output.WriteLine(results);
            Assert.Contains("miss 0", results, StringComparison.Ordinal);
            Thread.Sleep(1500);
            shown.Shot("import-results.png");
            game.Signal(15);
            Assert.Equal(0, game.WaitForExit(Step));
        }

        // A new run of the same data folder lists the three songs again.
        using (var again = new GameProcess(session.GameAssembly, ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "20"], session.Environment()))
        {
            again.WaitForLine("select: 7 songs, 3 from the library", Startup);
            again.Signal(15);
            again.WaitForExit(Step);
        }
    }

    [E2EFact]
    public void APathTypedIntoTheImportPageIsImportedAfterAMistypedOneIsNamed()
    {
        var (data, _) = session.DeveloperDataFolder("import-typed-data");
        string osz = Path.Combine(Inputs(), "mania.osz");
        var report = new UiReport(Path.Combine(data, "ui.json"));
        string[] args = ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "120", .. report.Arguments];
        using var game = new GameProcess(session.GameAssembly, args, session.Environment());
        game.WaitForLine("select: 4 songs, 0 from the library", Startup);
        game.WaitForLine("select: best Lumen Drift-", Startup);
        var shown = new GameWindow(session, game, session.FindWindow(W, H), W, H, output);
        Thread.Sleep(800);

        // New charts are for songs charted from their audio: not for a shipped one.
        report.Wait("Safe Area/Import", Step);
        Assert.DoesNotContain(report.Read(), e => e.Path.EndsWith("IllustrationFrame/Rechart", StringComparison.Ordinal) && e.Alpha > 0.1);
        shown.Click(report, "Safe Area/Import");
        var field = report.Wait("ImportPage/Panel/Paths", Step);
        Thread.Sleep(300);
        // The last letter mistyped: the page names the path and imports nothing.
        session.Tool("xdotool", "type", "--delay", "30", osz[..^1] + "x");
        game.WaitForLineAfter(() => shown.Key("Return"), "select: import page: " + osz[..^1] + "x", Step);
        var named = report.Wait("ImportPage/Panel/Message", Step);
        Assert.True(Warm(shown.Shot("import-page-fault.png"), named) > 40, "the fault is not drawn on the page in the warning colour");
        Assert.True(shown.Shot("import-page-typed.png").CountBright(field, 150) > 100, "the typed path is not drawn in the field");
        Assert.DoesNotContain(game.Lines, l => l.Contains("import: " + osz[..^1], StringComparison.Ordinal));

        // Corrected (the field keeps the typing), Enter imports it: the summary names the song, which joins the list.
        session.Tool("xdotool", "key", "BackSpace");
        session.Tool("xdotool", "type", "--delay", "30", "z");
        game.WaitForLineAfter(() => shown.Key("Return"), "import: " + osz, Step);
        game.WaitForLine("select: import summary shown", TimeSpan.FromSeconds(60));
        Assert.Contains("import: added: マニアテスト — Tester (osu!, 1 difficulty)", game.Output, StringComparison.Ordinal);
        report.Wait("DialogLayer/Safe Area/Panel/Message", Step, opacity: 0.85);
        shown.Shot("import-page-summary.png");
        Assert.False(report.Read().Any(e => e.Path.Contains("ImportPage/Panel", StringComparison.Ordinal) && e.Alpha > 0.1), "the page stayed open");
        shown.Key("Return");
        game.WaitForLine("import: the song list holds 5 songs", Step);
        game.Signal(15);
        Assert.Equal(0, game.WaitForExit(Step));
    }

    /// <summary>Pixels of a warm colour (the warning's orange) in an element's rectangle.</summary>
    private static int Warm(RgbImage image, UiReport.Element where)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)where.Y); y < Math.Min(image.Height, (int)(where.Y + where.H)); y++)
        {
            for (int x = Math.Max(0, (int)where.X); x < Math.Min(image.Width, (int)(where.X + where.W)); x++)
            {
                var p = image[x, y];
                n += p.R > 160 && p.R > p.B + 70 ? 1 : 0;
            }
        }
        return n;
    }

    [E2EFact]
    public void TheCommandLineImportPrintsWhatItDidAndItsExitCodeSaysWhetherEverythingCameIn()
    {
        var (data, _) = session.DeveloperDataFolder("import-cli-data");
        string inputs = Inputs();
        string bad = Path.Combine(inputs, "notes.txt");
        File.WriteAllText(bad, "not a song");
        using (var ok = new GameProcess(session.GameAssembly, ["--data-dir", data, "--import", Path.Combine(inputs, "mania.osz"), Path.Combine(inputs, "Step Test")], session.Environment(withAudio: false)))
        {
            Assert.Equal(0, ok.WaitForExit(Step));
            Assert.Contains("2 added, 0 updated, 0 skipped", string.Join("\n", ok.ConsoleLines), StringComparison.Ordinal);
        }
        using (var partly = new GameProcess(session.GameAssembly, ["--data-dir", data, "--import", Path.Combine(inputs, "mania.osz"), bad], session.Environment(withAudio: false)))
        {
            Assert.Equal(1, partly.WaitForExit(Step));
            string printed = string.Join("\n", partly.ConsoleLines);
            Assert.Contains("already in the library", printed, StringComparison.Ordinal);
            Assert.Contains("unknown format (.txt)", printed, StringComparison.Ordinal);
        }
        Assert.Equal(2, Directory.GetDirectories(Path.Combine(data, "Songs"), "*", SearchOption.TopDirectoryOnly).Length);

        // While the game runs on the folder, the command line leaves its library alone and says where the files go.
        using var running = new GameProcess(session.GameAssembly, ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--quit-after", "60"], session.Environment());
        running.WaitForLine("select: 6 songs, 2 from the library", Startup);
        using (var beside = new GameProcess(session.GameAssembly, ["--data-dir", data, "--import", Path.Combine(inputs, "mania.osz"), "--replace"], session.Environment(withAudio: false)))
        {
            Assert.Equal(1, beside.WaitForExit(Step));
            Assert.Contains("the game is running on the data folder", string.Join("\n", beside.ConsoleLines), StringComparison.Ordinal);
        }
        running.Signal(15);
        running.WaitForExit(Step);
    }
}
