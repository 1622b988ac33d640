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
}
