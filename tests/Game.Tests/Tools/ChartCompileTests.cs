using Data.ChartData;
using Framebeat.Engine.Animation;
using Newtonsoft.Json;
using UtilityCode;

namespace Framebeat.Game.Tests.Tools;

public sealed class ChartCompileTests
{
    private static readonly object LinearCurve = new
    {
        keys = new[]
        {
            new { time = 0f, value = 0f, inTangent = 1f, outTangent = 1f, inWeight = 1f / 3, outWeight = 1f / 3 },
            new { time = 1f, value = 1f, inTangent = 1f, outTangent = 1f, inWeight = 1f / 3, outWeight = 1f / 3 },
        },
    };

    /// <summary>2 units/s for 2 s, a drop to 1 for 1 s, up linearly to 4 over 3 s, then 4 until 10 s.</summary>
    private static readonly float[][] Speeds = [[0, 2, 2, 2], [2, 3, 1, 1], [3, 6, 1, 4], [6, 10, 4, 4]];

    private static double ExactDistance(double t) => t switch
    {
        <= 2 => 2 * t,
        <= 3 => 4 + (t - 2),
        <= 6 => 5 + (t - 3) + (0.5 * (t - 3) * (t - 3)),
        <= 10 => 12.5 + (4 * (t - 6)),
        _ => 28.5,
    };

    private static double ExactSpeed(double t) => t switch
    {
        < 2 => 2,
        < 3 => 1,
        < 6 => 1 + (t - 3),
        _ => 4,
    };

    [Theory]
    [InlineData(0.01f, 2)]
    [InlineData(0.1f, 1)]
    public void FarFollowsTheIntegralOfTheSpeedAndTheNotesAreSortedAndCounted(float step, int decimals)
    {
        using var temp = new TempFolder();
        var config = temp.Write("ValueManager.json", $$"""{"calculatedAreaRange": {{step.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "reservedBits": {{decimals}}, "fps": 120}""");
        var source = temp.Write("source.json", Source(Speeds, online: [3f, 1f, 2f, 9.5f], offline: [5f]));
        var output = Path.Combine(temp.Path, "out", "chart.json");

        var (code, _, error) = ToolRun.Run("chart", "compile", source, output, "--config", config);

        Assert.True(code == 0, error);
        var line = ChartReader.Read(File.ReadAllText(output)).boxes[0].lines[0];
        Assert.Equal([1f, 2f, 3f, 9.5f], line.onlineNotes.Select(n => n.hitTime));
        Assert.Equal(4, line.onlineNotesLength);
        Assert.Equal(1, line.offlineNotesLength);

        // Within the integration step: the trapezoid sum lags by at most one step at the fastest speed.
        var tolerance = (2 * 4 * step) + Math.Pow(10, -decimals);
        for (var t = 0.0; t <= 11; t += 0.05)
        {
            Assert.True(Math.Abs(line.far.Evaluate((float)t) - ExactDistance(t)) <= tolerance, $"far({t:0.00}) = {line.far.Evaluate((float)t)}, integral {ExactDistance(t)}");
            if (Math.Abs(t - 2) > 0.01 && Math.Abs(t - 3) > 0.01)
            {
                Assert.True(Math.Abs(ExactSpeed(t) - line.career!.Evaluate((float)t)) < 1e-4, $"career({t}) = {line.career.Evaluate((float)t)}");
            }
        }

        // The configured step and decimals are the ones used.
        var events = Speeds.Select(s => new Event { startTime = s[0], endTime = s[1], startValue = s[2], endValue = s[3], curve = AnimationCurve.Linear(0, 0, 1, 1) }).ToArray();
        var keys = GameUtility.CalculatedSpeedCurve(events);
        var expected = GameUtility.CalculatedOffsetCurve(new AnimationCurve([.. keys]), keys, step, decimals);
        Assert.Equal(expected.keys.Select(k => (k.time, k.value)), line.far.keys.Select(k => (k.time, k.value)));
    }

    [Theory]
    [InlineData("fractional speed", "boxes[0].lines[0].speed: the scroll distance at 10 s", "multiples of 1 units/s")]
    [InlineData("slowing linearly", "boxes[0].lines[0].speed", "the scroll distance falls")]
    [InlineData("no duration", "boxes[0].lines[0].speed[0]", "lasts no time")]
    [InlineData("notes past the speeds", "boxes[0].lines[0]", "comes after the speed events end (5 s)")]
    [InlineData("not json", "source.json", "not a chart source")]
    public void AChartThatCannotScrollIsReportedAndNotWritten(string problem, string place, string message)
    {
        using var temp = new TempFolder();
        var text = problem switch
        {
            "fractional speed" => Source([[0, 10, 0.45f, 0.45f]], online: [1f, 5f]),
            "slowing linearly" => Source([[0, 2, 4, 4], [2, 5, 4, 1], [5, 10, 1, 1]], online: [1f, 9f]),
            "no duration" => Source([[0, 0, 1, 1], [0, 10, 1, 1]], online: [1f]),
            "notes past the speeds" => Source([[0, 5, 1, 1]], online: [1f, 8f]),
            _ => "{\"boxes\": [",
        };
        var source = temp.Write("source.json", text);
        var output = Path.Combine(temp.Path, "chart.json");

        var (code, _, error) = ToolRun.Run("chart", "compile", source, output, "--config", Path.Combine(ToolRun.ShippedAssets, "Config", "ValueManager.json"));

        Assert.Equal(1, code);
        Assert.Contains(place, error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void SpeedEventsThatDoNotRunBackToBackAreCompiledWithAWarning()
    {
        using var temp = new TempFolder();
        var source = temp.Write("source.json", Source([[1, 3, 1, 1], [3, 10, 1, 1]], online: [2f]));

        var (code, _, error) = ToolRun.Run("chart", "compile", source, Path.Combine(temp.Path, "chart.json"));

        Assert.Equal(0, code);
        Assert.Contains("boxes[0].lines[0].speed[0]: starts at 1 s but is placed at 0 s", error, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryShippedChartIsWhatChartCompileMakesOfItsSource()
    {
        var sources = SourceFolder();
        using var temp = new TempFolder();
        var files = Directory.GetFiles(sources, "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var source in files)
        {
            var hardFolder = Path.GetDirectoryName(source)!;
            var hard = Path.GetFileName(hardFolder);
            var song = Path.GetFileName(Path.GetDirectoryName(hardFolder)!);
            var output = Path.Combine(temp.Path, song + hard + ".json");

            var (code, _, error) = ToolRun.Run("chart", "compile", source, output);

            Assert.True(code == 0, error);
            var shipped = Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single", song, "ChartFile", hard, "Chart.json");
            Assert.True(File.ReadAllText(shipped) == File.ReadAllText(output), $"{song}/{hard} differs from its compiled source; run content synth");
        }
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Tools", "Content", "ChartSource");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("src/Tools/Content/ChartSource not found above the test's folder");
    }

    /// <summary>A chart source of one box and one line with the given speed events (start, end, from, to) and tap notes.</summary>
    internal static string Source(float[][] speeds, float[] online, float[]? offline = null)
    {
        object Note(float t) => new { noteType = 0, hitTime = t, holdTime = 0f, effect = 4, positionX = 0f, isClockwise = false, hasOther = false };
        var none = Array.Empty<object>();
        return JsonConvert.SerializeObject(new
        {
            boxes = new[]
            {
                new
                {
                    boxEvents = new { moveX = none, moveY = none, rotate = none, alpha = none, scaleX = none, scaleY = none, centerX = none, centerY = none, lineAlpha = none },
                    lines = new[]
                    {
                        new
                        {
                            onlineNotes = online.Select(Note).ToArray(),
                            offlineNotes = (offline ?? []).Select(Note).ToArray(),
                            speed = speeds.Select(s => new { startTime = s[0], endTime = s[1], startValue = s[2], endValue = s[3], curve = LinearCurve }).ToArray(),
                        },
                    },
                },
            },
            texts = none,
        });
    }
}
