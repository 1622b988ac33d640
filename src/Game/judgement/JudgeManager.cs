using Data.Enumerate;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// The gameplay scene's holder of the judgement's timing constants: the windows of the judgement, in seconds
/// either side of a note's hit time.
/// </summary>
public class JudgeManager : SceneSingleton<JudgeManager>
{
    public const float Perfect = 0.065f;
    public const float Good = 0.125f;
    public const float Bad = 0.15f;

    /// <summary>
    /// The judgement of a touch <paramref name="difference"/> seconds after the hit time (negative: before it): Perfect
    /// up to <see cref="Perfect"/> either side, Good up to <see cref="Good"/>, Bad up to <see cref="Bad"/>, else Miss;
    /// early when the touch came at or before the hit time. A difference that is not a number has no judgement.
    /// </summary>
    public static NoteJudge Classify(float difference, out bool isEarly)
    {
        if (float.IsNaN(difference))
        {
            throw new ArgumentException("the time difference of a judgement is not a number", nameof(difference));
        }
        isEarly = difference <= 0;
        float a = MathF.Abs(difference);
        return a <= Perfect ? NoteJudge.Perfect
            : a <= Good ? NoteJudge.Good
            : a <= Bad ? NoteJudge.Bad
            : NoteJudge.Miss;
    }
}
