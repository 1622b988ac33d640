using System.Globalization;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Rendering;
using Scenes.End;

namespace Framebeat.Game.Tests.Play;

public class ResultSheetTests
{
    private static readonly Color[] Colors = [new(0.1f, 0.2f, 0.3f), new(0.2f, 0.3f, 0.4f), new(0.3f, 0.4f, 0.5f), new(0.4f, 0.5f, 0.6f)];

    [Theory]
    [InlineData(1_000_000f, "1000000")]
    [InlineData(12_345.9f, "0012345")]
    [InlineData(987_654f, "0987654")]
    [InlineData(0f, "0000000")]
    public void ScoreShowsSevenDigitsTruncated(float score, string expected) => Assert.Equal(expected, ResultSheet.FormatScore(score));

    [Fact]
    public void AnAllPerfectPlayScoresTheFullScoreExactlyAndEveryOtherPlayItsSum()
    {
        // With the shipped weights the single-precision sum of an all-Perfect play lands below 1,000,000 for many
        // note counts (999,999.94, shown 0999999); every such play is the full score.
        for (int taps = 1; taps <= 400; taps++)
        {
            var all = new Grade { tapCount = taps, holdCount = 3, tapPerfect = taps, holdPerfect = 3, maxCombo = taps + 3 };
            Assert.Equal(1_000_000f, all.Score);
            Assert.Equal("1000000", ResultSheet.FormatScore(all.Score));
        }
        var oneGood = new Grade { tapCount = 7, holdCount = 1, tapPerfect = 6, tapGood = 1, holdPerfect = 1, maxCombo = 8 };
        Assert.InRange(oneGood.Score, 900_000f, 999_999f);
        // Perfects of another kind than the chart's totals are no full score: the sum, past 1,000,000, is kept (and not stored).
        var impossible = new Grade { tapCount = 8, tapPerfect = 4, holdPerfect = 4, maxCombo = 8 };
        Assert.True(impossible.Score > 1_000_001f);
        // A chart without notes has no score.
        Assert.True(float.IsNaN(new Grade().Score));
    }

    [Fact]
    public void AccuracyFollowsTheCurrentCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("98.76 %", ResultSheet.FormatAccuracy(0.9876f));
            var noSpace = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            noSpace.NumberFormat.PercentPositivePattern = 1;
            noSpace.NumberFormat.PercentDecimalSeparator = ",";
            CultureInfo.CurrentCulture = noSpace;
            Assert.Equal("98,76%", ResultSheet.FormatAccuracy(0.9876f));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(Hard.Intuition, "Int", 0)]
    [InlineData(Hard.Anatomy, "Ana", 1)]
    [InlineData(Hard.Reason, "Rea", 2)]
    [InlineData(Hard.Schizoid, "Sch", 3)]
    [InlineData(Hard.Special, "Spe", -1)]
    [InlineData((Hard)9, "Spe", -1)]
    public void DifficultyLabelAndColour(Hard hard, string label, int colorIndex)
    {
        Assert.Equal(label, ResultSheet.HardLabel(hard));
        var expected = colorIndex < 0 ? new Color(0, 0, 0, 1) : Colors[colorIndex];
        Assert.Equal(expected, ResultSheet.HardColor(hard, Colors));
    }

    [Fact]
    public void SumsCountsEarlyLateAndNamesOfThePlay()
    {
        var grade = new Grade
        {
            tapPerfect = 1, holdPerfect = 2, dragPerfect = 3, flickPerfect = 4, fullFlickPerfect = 5, pointPerfect = 6,
            tapGood = 3, holdGood = 2, pointGood = 1,
            tapEarlyGood = 2, holdEarlyGood = 1, pointEarlyGood = 1, tapLateGood = 1, holdLateGood = 1,
            tapBad = 2, pointBad = 1, tapEarlyBad = 2, pointLateBad = 1,
            tapMiss = 1, holdMiss = 1, dragMiss = 1, flickMiss = 1, fullFlickMiss = 1, pointMiss = 1,
        };
        var meta = new MetaData { musicName = null!, musicWriter = "Someone", chartLevel = "12", hard = Hard.Special };

        // The label follows the chart's metadata, the colour the current selection.
        var sheet = ResultSheet.Of(grade, meta, Hard.Reason, Colors);

        Assert.Equal(("21", "6", "3", "6"), (sheet.perfect, sheet.good, sheet.bad, sheet.miss));
        Assert.Equal("Early 4\tLate 2", sheet.earlyLate);
        Assert.Equal(("", "Someone", "12", "Spe"), (sheet.musicName, sheet.musicWriter, sheet.level, sheet.hard));
        Assert.Equal(Colors[2], sheet.hardColor);
    }

    [Theory]
    [InlineData("12345678", true, "123", "45", "67", "8")]
    [InlineData("1234567", false, "1", "1", "1", "1")]
    [InlineData("1234567x", false, "1", "1", "1", "1")]
    [InlineData(null, false, "1", "1", "1", "1")]
    public void HintSpellsTheAccessCode(string? code, bool shown, string p, string g, string b, string m)
    {
        var sheet = new ResultSheet { perfect = "1", good = "1", bad = "1", miss = "1", earlyLate = "Early 1\tLate 1" };
        Assert.Equal(shown, sheet.ShowHint(code));
        Assert.Equal((p, g, b, m), (sheet.perfect, sheet.good, sheet.bad, sheet.miss));
        Assert.Equal(shown ? "Early 0\tLate 0" : "Early 1\tLate 1", sheet.earlyLate);
    }
}
