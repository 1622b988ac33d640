using Newtonsoft.Json.Linq;

namespace Framebeat.Game.Tests.Tools;

public sealed class ChartValidateTests
{
    internal static string ShippedChartFolder => Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single", "Lumen Drift", "ChartFile", "Intuition");

    [Fact]
    public void EveryShippedChartIsValid()
    {
        var single = Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single");
        var charts = Directory.GetFiles(single, "Chart.json", SearchOption.AllDirectories).Length;

        var (code, output, error) = ToolRun.Run("chart", "validate", Path.Combine(ToolRun.ShippedAssets, "MusicPack"), "--gameplay-config", Path.Combine(ToolRun.ShippedAssets, "Config", "Gameplay.json"));

        Assert.True(code == 0, error);
        Assert.True(charts >= 17, $"{charts} charts shipped");
        Assert.Contains($"{charts} chart(s) valid", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("unsorted notes", "Chart.json: boxes[0].lines[0].onlineNotes[1]", "sorted by hit time")]
    [InlineData("missing far", "Chart.json: boxes[0].lines[0]", "\"far\" is missing")]
    [InlineData("no notes", "Chart.json: ", "the chart has no notes to play")]
    public void EachErrorIsReportedWithItsFileAndPlace(string problem, string place, string message)
    {
        using var temp = new TempFolder();
        var (chart, meta) = Broken(problem);
        var file = temp.Write(Path.Combine("Song", "ChartFile", "Intuition", "Chart.json"), chart);
        temp.Write(Path.Combine("Song", "ChartFile", "Intuition", "MetaData.json"), meta);

        var (code, _, error) = ToolRun.Run("chart", "validate", temp.Path, "--lines", "4");

        Assert.Equal(1, code);
        var reported = error.Split('\n').Where(l => l.Contains(place, StringComparison.Ordinal)).ToList();
        Assert.True(reported.Count > 0, error);
        Assert.Contains(message, reported[0], StringComparison.Ordinal);
        Assert.StartsWith(Path.GetDirectoryName(file)!, reported[0], StringComparison.Ordinal);
    }

    /// <summary>The Intuition chart of Lumen Drift and its metadata (texts) with one fault put in.</summary>
    internal static (string Chart, string Meta) Broken(string problem)
    {
        var chart = JObject.Parse(File.ReadAllText(Path.Combine(ShippedChartFolder, "Chart.json")));
        var meta = JObject.Parse(File.ReadAllText(Path.Combine(ShippedChartFolder, "MetaData.json")));
        var line = (JObject)chart["boxes"]![0]!["lines"]![0]!;
        var notes = (JArray)line["onlineNotes"]!;
        switch (problem)
        {
            case "unsorted notes":
                (notes[0]["hitTime"], notes[1]["hitTime"]) = (notes[1]["hitTime"], notes[0]["hitTime"]);
                break;
            case "missing far":
                line.Remove("far");
                break;
            case "no notes":
                foreach (var l in chart["boxes"]!.SelectMany(b => b["lines"]!))
                {
                    l["onlineNotes"] = new JArray();
                    l["offlineNotes"] = new JArray();
                    l["onlineNotesLength"] = -1;
                    l["offlineNotesLength"] = -1;
                }
                break;
            case "overlapping events":
                var scaleX = (JArray)chart["boxes"]![0]!["boxEvents"]!["scaleX"]!;
                var copy = (JObject)scaleX[0].DeepClone();
                copy["startTime"] = (float)scaleX[0]["endTime"]! - 0.5f;
                copy["endTime"] = (float)scaleX[0]["endTime"]! + 0.1f;
                scaleX.Insert(1, copy);
                break;
            case "falling far":
                line["far"] = JObject.Parse("""{"keys":[{"time":0,"value":50,"inTangent":-1,"outTangent":-1},{"time":100,"value":-50,"inTangent":-1,"outTangent":-1}]}""");
                break;
            case "too few lines":
                ((JArray)chart["boxes"]![0]!["lines"]!).RemoveAt(1);
                break;
            case "miscounted":
                meta["trueTapCount"] = (int)meta["trueTapCount"]! + 1;
                break;
            case "music too short":
                meta["musicLength"] = 20;
                break;
        }
        return (chart.ToString(), meta.ToString());
    }

    [Fact]
    public void AFolderWithoutChartsAndAMissingPathFail()
    {
        using var temp = new TempFolder();
        var valid = Path.Combine(ShippedChartFolder, "Chart.json");

        var (code, output, error) = ToolRun.Run("chart", "validate", valid, temp.Path, Path.Combine(temp.Path, "none.json"));

        Assert.Equal(1, code);
        Assert.Contains($"{valid}: ok", output, StringComparison.Ordinal);
        Assert.Contains($"{temp.Path}: no Chart.json below this folder", error, StringComparison.Ordinal);
        Assert.Contains("none.json: no such file or folder", error, StringComparison.Ordinal);
    }
}
