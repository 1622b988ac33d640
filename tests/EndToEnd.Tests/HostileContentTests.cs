using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Framebeat.EndToEnd.Tests;

/// <summary>
/// Songs a player might download that are hostile to the game: pictures of 16000 × 16000 pixels (a PNG and a JPEG),
/// which are decoded scaled down from their files, and texts in the metadata and the chart that are broken or
/// unusual (lone surrogates, U+0000, U+FFFF, a 10,000-character title, right-to-left marks, combining marks). Each
/// goes through song selection, a play (by itself) and its results: no error in the log, every screen drawn.
/// </summary>
[Collection(PlayWindowCollection.Name)]
public sealed class HostileContentTests(DesktopSession session, ITestOutputHelper output) : IClassFixture<DesktopSession>
{
    private const int W = 1280;
    private const int H = 720;

    /// <summary>The broken and unusual texts, as JSON string bodies (escapes kept as written in the file).</summary>
    private static readonly string[] Texts =
    [
        @"lone high \ud800 surrogate",
        @"lone low \udc00 surrogate",
        @"nul \u0000 and \uffff",
        @"right to left \u200f\u05e9\u05dc\u05d5\u05dd\u202e marks",
        @"combining e\u0301\u0301\u0301\u0338 marks",
        @"\udfff\ud800 both halves the wrong way",
    ];

    [E2EFact]
    public void HugePicturesAreDecodedScaledDownOnEveryScreen()
    {
        // Two songs, the first with a PNG illustration and the second with a JPEG one (each with the other as its
        // backdrop), so that song selection shows both.
        using var png = new InstalledChart(session.GameAssembly, "Huge Pictures", musicLength: 3);
        using var jpeg = new InstalledChart(session.GameAssembly, "Huge Pictures JPEG", musicLength: 3);
        foreach (var (song, illustration, backdrop) in new[] { (png.Song, "CPH.png", "CP.jpg"), (jpeg.Song, "CPH.jpg", "CP.png") })
        {
            var background = Directory.CreateDirectory(Path.Combine(song, "Background")).FullName;
            foreach (var name in new[] { illustration, backdrop })
            {
                var file = Path.Combine(background, name);
                if (name.EndsWith(".png", StringComparison.Ordinal)) HugePicture.WritePng(file, 16000, 16000);
                else HugePicture.WriteJpeg(file, 16000, 16000);
            }
        }

        // The tests run the debug build, in which a 16000 x 16000 PNG takes far longer to decode than the two seconds of
        // a release build, and longer still on a machine shared with other tests: the waits allow for that.
        var decode = TimeSpan.FromSeconds(120);
        var game = Run("huge-data", ["Huge Pictures", "Huge Pictures JPEG"], "huge", (game, window) =>
        {
            game.WaitForLine("Huge Pictures/Background/CPH.png (16000x16000) decoded scaled down to", decode);
            Thread.Sleep(500);
            AssertIllustration(window.Shot("huge-select-png.png"));
            session.Tool("xdotool", "key", "--window", window.Id, "Down");
            game.WaitForLine("Huge Pictures JPEG/Background/CPH.jpg (16000x16000) decoded scaled down to", decode);
            Thread.Sleep(800);
            AssertIllustration(window.Shot("huge-select-jpeg.png"));
        });
        Assert.DoesNotContain(game.Lines, l => l.Contains("is not shown", StringComparison.Ordinal));
    }

    /// <summary>The illustration's frame on song selection (right of the list, above the difficulties) shows a picture, not its empty panel.</summary>
    private static void AssertIllustration(RgbImage shot)
    {
        var colours = new HashSet<(int, int, int)>();
        for (var x = 600; x < 1230; x += 10)
        {
            for (var y = 100; y < 410; y += 10)
            {
                var (r, g, b) = shot[x, y];
                colours.Add((r / 16, g / 16, b / 16));
            }
        }
        Assert.True(colours.Count > 20, $"the illustration is not drawn ({colours.Count} colours in its frame)");
    }

    [E2EFact]
    public void BrokenTextsInTheMetadataAndTheChartDrawWithoutAnError()
    {
        using var installed = new InstalledChart(session.GameAssembly, "Broken Texts", musicLength: 3);
        var folder = Path.Combine(installed.Song, "ChartFile", "Intuition");
        // The texts go into the files as they are written, escapes and all.
        var meta = new StringBuilder("{");
        meta.Append(@"""musicName"":""").Append(Texts[0]).Append(new string('長', 10_000)).Append("\",");
        meta.Append(@"""musicWriter"":""").Append(Texts[1]).Append("\",");
        meta.Append(@"""chartLevel"":""").Append(Texts[2]).Append("\",");
        meta.Append(@"""artWriter"":""").Append(Texts[3]).Append("\",");
        meta.Append(@"""chartWriter"":""").Append(Texts[4]).Append("\",");
        meta.Append(@"""description"":""").Append(string.Concat(Texts)).Append("\",");
        meta.Append(@"""hard"":0,""musicLength"":3,""trueTapCount"":7,""trueHoldCount"":1,""trueNoteCount"":8,""noteCount"":8}");
        File.WriteAllText(Path.Combine(folder, "MetaData.json"), meta.ToString());

        var chart = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "Chart.json")))!;
        var texts = new JsonArray();
        for (var i = 0; i < Texts.Length + 1; i++)
        {
            texts.Add(ChartText(0.2f + (0.1f * i), 2.8f, 0.1f + (0.12f * i), $"@@{i}@@"));
        }
        var json = chart.ToJsonString().Replace("\"texts\":[]", "\"texts\":" + texts.ToJsonString(), StringComparison.Ordinal);
        for (var i = 0; i < Texts.Length; i++) json = json.Replace($"@@{i}@@", Texts[i], StringComparison.Ordinal);
        json = json.Replace($"@@{Texts.Length}@@", new string('長', 10_000), StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, "Chart.json"), json);

        var game = Run("broken-texts-data", ["Broken Texts"], "broken-texts");
        Assert.Contains(game.Lines, l => l.Contains("select: play Broken Texts Intuition", StringComparison.Ordinal));
    }

    /// <summary>
    /// Song selection with <paramref name="songs"/> (and what <paramref name="onSelection"/> does there), a play of the
    /// selected one by itself (Enter), its results; a screenshot of each, and the log checked for errors. Returns the
    /// finished game.
    /// </summary>
    private GameProcess Run(string dataName, string[] songs, string shots, Action<GameProcess, GameWindow>? onSelection = null)
    {
        var data = Directory.CreateDirectory(Path.Combine(session.WorkDirectory, dataName)).FullName;
        Directory.CreateDirectory(Path.Combine(data, "Config"));
        File.WriteAllText(Path.Combine(data, "Config", "MusicPackData.json"),
            $"{{\"chapters\": [{{\"chapterName\": \"Single\", \"musicPath\": [{string.Join(", ", songs.Select(s => $"\"{s}\""))}]}}]}}");
        var game = new GameProcess(session.GameAssembly,
            ["--data-dir", data, "--windowed", $"{W}x{H}", "--scene", "SelectMusic", "--autoplay", "--quit-after", "300"], session.Environment());
        try
        {
            game.WaitForLine("select: best ", TimeSpan.FromSeconds(60));
            var window = session.FindWindow(W, H);
            var shown = new GameWindow(session, game, window, W, H, output);
            Thread.Sleep(2500);
            onSelection?.Invoke(game, shown);
            var select = shown.Shot($"{shots}-select.png");
            session.Tool("xdotool", "key", "--window", window.Id, "Return");
            game.WaitForLine("scene: active Gameplay", TimeSpan.FromSeconds(60));
            Thread.Sleep(2800);
            var play = shown.Shot($"{shots}-play.png");
            game.WaitForLine("results: ", TimeSpan.FromSeconds(60));
            Thread.Sleep(1500);
            var results = shown.Shot($"{shots}-results.png");
            foreach (var (name, image) in new[] { ("selection", select), ("play", play), ("results", results) })
            {
                Assert.True(image.CountBright(0, 0, W, H, 60) > 2000, $"the {name} screen is not drawn");
            }
            var errors = game.Lines.Where(l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("[Error]", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, string.Join('\n', errors.Take(5)));
            return game;
        }
        finally
        {
            game.Signal(15);
            game.WaitForExit(TimeSpan.FromSeconds(30));
            output.WriteLine(string.Join('\n', game.Lines.Where(l => !l.StartsWith("frames:", StringComparison.Ordinal)).Take(80)));
            game.Dispose();
        }
    }

    private static JsonObject ChartText(float start, float end, float y, string text)
    {
        JsonObject Curve() => new()
        {
            ["keys"] = new JsonArray(Key(0, 0), Key(1, 1)),
            ["preWrapMode"] = 8,
            ["postWrapMode"] = 8,
        };
        JsonObject Key(float t, float v) => new() { ["time"] = t, ["value"] = v, ["inTangent"] = 1, ["outTangent"] = 1, ["inWeight"] = 0.33333334, ["outWeight"] = 0.33333334, ["weightedMode"] = 0 };
        JsonObject Event(float from, float to) => new() { ["startTime"] = start, ["endTime"] = end, ["startValue"] = from, ["endValue"] = to, ["curve"] = Curve() };
        var t = new JsonObject { ["startTime"] = start, ["endTime"] = end, ["size"] = 36, ["text"] = text, ["moveX"] = Event(0.1f, 0.3f), ["moveY"] = Event(y, y) };
        foreach (var list in new[] { "thisEvent", "positionX", "positionY", "spaceBetween", "textSize", "r", "g", "b", "rotate", "alpha" }) t[list] = new JsonArray();
        return t;
    }
}
