using Data.ChartData;
using Framebeat.Game.Tests.Gameplay;

namespace Framebeat.Game.Tests.Tools;

/// <summary>What the game plays but warns about, "chart validate" reports as a warning of the same place and words.</summary>
[Collection(GameplayCollection.Name)]
public sealed class ValidatorAndGameAgreeTests
{
    [Theory]
    [InlineData("overlapping events", "Chart.json", "boxes[0].boxEvents.scaleX[1]", "must not overlap")]
    [InlineData("falling far", "Chart.json", "boxes[0].lines[0].onlineNotes[", "below the previous note's")]
    [InlineData("too few lines", "Chart.json", "boxes[0]", "the box template has 4 judge lines")]
    [InlineData("miscounted", "MetaData.json", "trueTapCount", "run 'chart count'")]
    [InlineData("music too short", "MetaData.json", "musicLength", "before a note that ends at")]
    public void AWarningOfTheGameIsAWarningOfTheValidator(string problem, string file, string place, string message)
    {
        using var temp = new TempFolder();
        var (chart, meta) = ChartValidateTests.Broken(problem);
        var folder = Path.Combine("Song", "ChartFile", "Intuition");
        temp.Write(Path.Combine(folder, "Chart.json"), chart);
        temp.Write(Path.Combine(folder, "MetaData.json"), meta);

        var (code, _, error) = ToolRun.Run("chart", "validate", temp.Path, "--lines", "4");
        Assert.Equal(0, code);
        var warned = error.Split('\n').Where(l => l.Contains($"{file}: warning: {place}", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal)).ToList();
        Assert.True(warned.Count > 0, error);

        // The game plays the same chart and says the same.
        using var play = new PlayRun(ChartReader.Read(chart), MetaDataReader.Read(meta));
        play.Host.Step(3);
        string said = warned[0][(warned[0].IndexOf(": warning: ", StringComparison.Ordinal) + ": warning: ".Length)..].TrimEnd('\r');
        Assert.Contains(play.Messages, m => m.StartsWith("chart: ", StringComparison.Ordinal) && m.EndsWith(said, StringComparison.Ordinal));
    }
}
