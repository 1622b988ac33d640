using System.Collections.Concurrent;
using System.Reflection;
using Data.ArchiveData;
using Data.Enumerate;
using Newtonsoft.Json;
using UtilityCode;

namespace Framebeat.Game.Tests.Judgement;

public class GradeTests
{
    private static Grade Taps(int count) => new() { tapCount = count };

    private static Grade Play(int count, params (NoteJudge Judge, bool Early)[] judgements)
    {
        Grade grade = Taps(count);
        foreach (var (judge, early) in judgements)
        {
            grade.AddScore(NoteType.Tap, judge, early);
        }

        return grade;
    }

    private static (NoteJudge, bool)[] Repeat(NoteJudge judge, int count) => [.. Enumerable.Repeat((judge, false), count)];

    [Fact]
    public void AllPerfectScoresAMillion()
    {
        Grade grade = Play(100, Repeat(NoteJudge.Perfect, 100));
        Assert.Equal(1_000_000f, grade.Score, 1f);
        Assert.Equal(1f, grade.Accuracy);
        Assert.Equal(ScoreRank.AP, grade.GetScoreRank());

        var weighted = new TuningValues { TapWeight = 3, HoldWeight = 7 };
        var mixed = new Grade { tapCount = 3, holdCount = 2 };
        foreach (NoteType kind in new[] { NoteType.Tap, NoteType.Hold, NoteType.Tap, NoteType.Hold, NoteType.Tap })
        {
            mixed.AddScore(kind, NoteJudge.Perfect, false);
        }

        Assert.Equal(1_000_000f, mixed.GetScore(weighted), 1f);
    }

    /// <summary>
    /// With these counts the single-precision sum of an all-Perfect play lands 0.06 past the full score, which
    /// it then is; totals that do not fit the judgements (more Perfects than notes of a kind) stay past it.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3, 1, 1_000_000f)]
    [InlineData(10, 1, 10, 1, 1_000_000f)]
    [InlineData(12, 4, 12, 4, 1_000_000f)]
    [InlineData(16, 0, 8, 8, 1_087_500f)]
    public void AFullScoreIsNeverAboveAMillionButAnImpossibleOneStays(int taps, int holds, int tapPerfects, int holdPerfects, float expected)
    {
        var tuning = new TuningValues { TapWeight = 2, HoldWeight = 3 };
        var grade = new Grade { tapCount = taps, holdCount = holds };
        for (int i = 0; i < tapPerfects; i++)
        {
            grade.AddScore(NoteType.Tap, NoteJudge.Perfect, false);
        }
        for (int i = 0; i < holdPerfects; i++)
        {
            grade.AddScore(NoteType.Hold, NoteJudge.Perfect, false);
        }

        Assert.Equal(expected, grade.GetScore(tuning));
    }

    [Fact]
    public void OneGoodOfAHundredGivesTheAccuracyAndAFullCombo()
    {
        Grade grade = Play(100, [.. Repeat(NoteJudge.Perfect, 50), (NoteJudge.Good, true), .. Repeat(NoteJudge.Perfect, 49)]);
        Assert.Equal(0.9965f, grade.Accuracy, 1e-6f);
        Assert.Equal(100, grade.maxCombo);
        Assert.Equal(1, grade.tapEarlyGood);
        Assert.Equal(ScoreRank.FC, grade.GetScoreRank());
        Assert.Equal(498250f + 150000f + 346500f, grade.Score, 1f);
    }

    [Fact]
    public void APointBadKeepsTheComboAndIsNotJudgedButBreaksTheFullCombo()
    {
        var grade = new Grade { tapCount = 2, pointCount = 2 };
        grade.AddScore(NoteType.Point, NoteJudge.Perfect, false);
        grade.AddScore(NoteType.Point, NoteJudge.Bad, true);
        Assert.Equal(1, grade.combo);
        Assert.Equal(1, grade.pointEarlyBad);
        Assert.Equal(1, grade.JudgedPointCount);
        Assert.Equal(1f, grade.Accuracy);
        Assert.Equal(1, grade.Bad);
        Assert.NotEqual(ScoreRank.AP, grade.GetScoreRank());
        Assert.NotEqual(ScoreRank.FC, grade.GetScoreRank());
    }

    [Fact]
    public void ATapBadOrAnyMissResetsTheComboButNotTheMaximum()
    {
        Grade grade = Play(10, [.. Repeat(NoteJudge.Perfect, 3), (NoteJudge.Bad, false)]);
        Assert.Equal(0, grade.combo);
        Assert.Equal(3, grade.maxCombo);
        Assert.Equal(1, grade.tapLateBad);
        grade.AddScore(NoteType.Hold, NoteJudge.Perfect, false);
        grade.AddScore(NoteType.Hold, NoteJudge.Miss, false);
        Assert.Equal(0, grade.combo);
        grade.Combo = 2;
        Assert.Equal(3, grade.maxCombo);
        grade.Combo = 5;
        Assert.Equal(5, grade.maxCombo);
    }

    [Theory]
    [InlineData(20, ScoreRank.S)]
    [InlineData(21, ScoreRank.A)]
    [InlineData(30, ScoreRank.A)]
    [InlineData(31, ScoreRank.B)]
    [InlineData(40, ScoreRank.B)]
    [InlineData(41, ScoreRank.C)]
    [InlineData(50, ScoreRank.C)]
    [InlineData(51, ScoreRank.F)]
    public void RanksFollowTheScoreOnceAnythingIsMissed(int misses, ScoreRank expected)
    {
        Grade grade = Play(100, [.. Repeat(NoteJudge.Miss, misses), .. Repeat(NoteJudge.Perfect, 100 - misses)]);
        Assert.Equal(expected, grade.GetScoreRank());
    }

    [Fact]
    public void DeltaIsComputedOnceAndKept()
    {
        var grade = new Grade { tapCount = 10 };
        Assert.Equal(35000f, grade.GetDelta(new TuningValues()));
        Assert.Equal(35000f, grade.GetDelta(new TuningValues { TapWeight = 5 }));
        Assert.Equal(35000f, grade.delta);
    }

    [Fact]
    public void AnUnknownJudgementThrowsAndCountsNothing()
    {
        Grade grade = Taps(4);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => grade.AddScore(NoteType.Tap, (NoteJudge)7, false));
        Assert.Equal("noteJudge", e.ParamName);
        Assert.Equal((NoteJudge)7, e.ActualValue);
        Assert.Equal(0, grade.JudgedTapCount);
    }

    [Fact]
    public void TheDisplayIsRefreshedAfterEveryJudgementIncludingOneThatOnlyLogged()
    {
        var logged = new ConcurrentQueue<string>();
        var refreshed = new List<(int, float, float)>();
        Grade grade = Taps(2);
        ScoreRefreshHandler handler = (g, combo, score, accuracy) =>
        {
            if (ReferenceEquals(g, grade))
            {
                refreshed.Add((combo, score, accuracy));
            }
        };
        Action<string> previousLog = Grade.ErrorLog;
        Grade.Refreshed += handler;
        Grade.ErrorLog = logged.Enqueue;
        try
        {
            grade.AddScore(NoteType.Tap, NoteJudge.Perfect, false);
            grade.AddScore(NoteType.Drag, NoteJudge.Good, false);
            grade.AddScore((NoteType)12, NoteJudge.Miss, false);
        }
        finally
        {
            Grade.Refreshed -= handler;
            Grade.ErrorLog = previousLog;
        }

        Assert.Equal(3, refreshed.Count);
        Assert.Equal((1, grade.Score, 1f), refreshed[0]);
        Assert.Equal(1, refreshed[2].Item1);
        Assert.Contains(Grade.GoodKindError, logged);
        Assert.Contains(Grade.MissKindError, logged);
        Assert.Equal("如果你看到这条消息,请截图并在群里Orvantel进行反馈\n加分出错:Miss但未找到音符类型", Grade.MissKindError);
        Assert.Equal(1, grade.Perfect + grade.Good + grade.Miss);
    }

    [Fact]
    public void AnImpossibleKindGoesToTheEnginesErrorLog()
    {
        var lines = new ConcurrentQueue<(Framebeat.Engine.LogLevel, string)>();
        Action<Framebeat.Engine.LogLevel, string> capture = (level, message) => lines.Enqueue((level, message));
        Framebeat.Engine.Debug.LogMessageReceived += capture;
        try
        {
            Taps(1).AddScore(NoteType.Flick, NoteJudge.Bad, true);
        }
        finally
        {
            Framebeat.Engine.Debug.LogMessageReceived -= capture;
        }

        Assert.Contains((Framebeat.Engine.LogLevel.Error, Grade.BadKindError), lines);
    }

    /// <summary>
    /// The record's written form with a tuning of its own: taps weigh 1, holds 2 and a Good half a Perfect, so with three
    /// taps and a hold a weighted Perfect is worth 350,000 / 5 = 70,000; one Perfect tap, one late Good tap and a missed
    /// hold give an accuracy of (1 + 0.5) / 3 = 0.5 and a score of 1.5 / 4 × 500,000 + 2 × 150,000 / 4 + 70,000 = 332,500.
    /// </summary>
    [Fact]
    public void WritesItsJsonFormExactly()
    {
        Tuning.Score = new TuningValues { TapWeight = 1, HoldWeight = 2, GoodJudgePercent = 0.5f };
        try
        {
            var grade = new Grade { tapCount = 3, holdCount = 1 };
            grade.AddScore(NoteType.Tap, NoteJudge.Perfect, false);
            grade.AddScore(NoteType.Tap, NoteJudge.Good, false);
            grade.AddScore(NoteType.Hold, NoteJudge.Miss, false);
            grade.delta = -1f;   // not yet worked out: the field is written before the property fills it
            string expected =
                "{\"tapPerfect\":1,\"holdPerfect\":0,\"dragPerfect\":0,\"flickPerfect\":0,\"fullFlickPerfect\":0,\"pointPerfect\":0," +
                "\"tapGood\":1,\"holdGood\":0,\"pointGood\":0,\"tapEarlyGood\":0,\"holdEarlyGood\":0,\"pointEarlyGood\":0," +
                "\"tapLateGood\":1,\"holdLateGood\":0,\"pointLateGood\":0,\"tapBad\":0,\"tapEarlyBad\":0,\"tapLateBad\":0," +
                "\"pointBad\":0,\"pointEarlyBad\":0,\"pointLateBad\":0,\"tapMiss\":0,\"holdMiss\":1,\"dragMiss\":0," +
                "\"flickMiss\":0,\"fullFlickMiss\":0,\"pointMiss\":0,\"combo\":0,\"maxCombo\":2,\"tapCount\":3," +
                "\"holdCount\":1,\"dragCount\":0,\"flickCount\":0,\"fullFlickCount\":0,\"pointCount\":0,\"delta\":-1.0," +
                "\"Perfect\":1,\"Good\":1,\"EarlyGood\":0,\"LateGood\":1,\"Bad\":0,\"EarlyBad\":0,\"LateBad\":0,\"Miss\":1," +
                "\"Combo\":0,\"JudgedTapCount\":2,\"JudgedHoldCount\":1,\"JudgedDragCount\":0,\"JudgedFlickCount\":0," +
                "\"JudgedFullFlickCount\":0,\"JudgedPointCount\":0,\"NoteCount\":4," +
                "\"Accuracy\":0.5,\"Delta\":70000.0,\"Score\":332500.0}";
            Assert.Equal(expected, JsonConvert.SerializeObject(grade));
            Assert.Equal(70000f, grade.delta);
        }
        finally
        {
            Tuning.Reset();
        }
    }

    [Fact]
    public void AFreshRecordWritesMinusOneAndNotANumberAsText()
    {
        string json = JsonConvert.SerializeObject(new Grade());
        Assert.Contains("\"delta\":-1.0,", json, StringComparison.Ordinal);
        Assert.Contains("\"Accuracy\":\"NaN\"", json, StringComparison.Ordinal);
        Assert.Contains("\"Delta\":\"Infinity\"", json, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"combo\":3,\"maxCombo\":5,\"Combo\":7}", 7, 7)]
    [InlineData("{\"combo\":3,\"maxCombo\":5,\"Combo\":4}", 4, 5)]
    [InlineData("{\"maxCombo\":5,\"combo\":2}", 2, 5)]
    public void ReadingAppliesComboThroughItsSetter(string json, int combo, int maxCombo)
    {
        var grade = JsonConvert.DeserializeObject<Grade>(json)!;
        Assert.Equal(combo, grade.combo);
        Assert.Equal(maxCombo, grade.maxCombo);
    }

    [Fact]
    public void ReadingKeepsTheStoredDeltaAndIgnoresTheComputedMembers()
    {
        var grade = JsonConvert.DeserializeObject<Grade>("{\"delta\":2.5,\"Delta\":9.0,\"Score\":1.0,\"tapCount\":1,\"Perfect\":40}")!;
        Assert.Equal(2.5f, grade.delta);
        Assert.Equal(0, grade.Perfect);

        var original = Play(4, (NoteJudge.Perfect, false), (NoteJudge.Good, true));
        string written = JsonConvert.SerializeObject(original);
        var back = JsonConvert.DeserializeObject<Grade>(written)!;
        Assert.Equal(written, JsonConvert.SerializeObject(back));
    }

    [Fact]
    public void TheCopyAndResetCoverEveryField()
    {
        FieldInfo[] fields = typeof(Grade).GetFields(BindingFlags.Public | BindingFlags.Instance);
        Assert.Equal(36, fields.Length);
        var source = new Grade();
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].SetValue(source, fields[i].FieldType == typeof(float) ? (object)(i + 0.5f) : i + 1);
        }

        var copy = new Grade(source);
        Assert.All(fields, f => Assert.Equal(f.GetValue(source), f.GetValue(copy)));
        copy.Reset();
        Assert.All(fields, f => Assert.Equal(f.FieldType == typeof(float) ? (object)(-1f) : 0, f.GetValue(copy)));
    }
}
