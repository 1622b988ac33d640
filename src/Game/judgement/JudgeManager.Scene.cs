using UtilityCode.Singleton;

namespace Manager;

/// <summary>The gameplay scene's holder of the judgement's timing constants.</summary>
public partial class JudgeManager : SceneSingleton<JudgeManager>
{
}
