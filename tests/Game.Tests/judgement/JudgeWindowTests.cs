using Data.Enumerate;
using Manager;

namespace Framebeat.Game.Tests.Judgement;

/// <summary>
/// The judgement windows at their edges: each window holds its own bound (0.065, 0.125 and 0.15 s either side of the
/// hit time) and the next float beyond it falls into the next window; a touch at or before the hit time is early.
/// </summary>
public class JudgeWindowTests
{
    private static float Outside(float bound) => MathF.BitIncrement(bound);

    public static TheoryData<float, NoteJudge, bool> Edges => new()
    {
        { 0f, NoteJudge.Perfect, true },
        { float.Epsilon, NoteJudge.Perfect, false },
        { -float.Epsilon, NoteJudge.Perfect, true },
        { 0.065f, NoteJudge.Perfect, false },
        { -0.065f, NoteJudge.Perfect, true },
        { Outside(0.065f), NoteJudge.Good, false },
        { -Outside(0.065f), NoteJudge.Good, true },
        { 0.125f, NoteJudge.Good, false },
        { -0.125f, NoteJudge.Good, true },
        { Outside(0.125f), NoteJudge.Bad, false },
        { -Outside(0.125f), NoteJudge.Bad, true },
        { 0.15f, NoteJudge.Bad, false },
        { -0.15f, NoteJudge.Bad, true },
        { Outside(0.15f), NoteJudge.Miss, false },
        { -Outside(0.15f), NoteJudge.Miss, true },
        { float.PositiveInfinity, NoteJudge.Miss, false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void EachWindowHoldsItsBoundAndTheNextFloatBeyondFallsOutside(float difference, NoteJudge judge, bool early)
    {
        Assert.Equal((judge, early), (JudgeManager.Classify(difference, out bool isEarly), isEarly));
    }

    [Fact]
    public void ADifferenceThatIsNotANumberHasNoJudgement()
    {
        Assert.Throws<ArgumentException>(() => JudgeManager.Classify(float.NaN, out _));
    }
}
