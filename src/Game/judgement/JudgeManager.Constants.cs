namespace Manager;

/// <summary>Timing windows of the judgement, in seconds either side of a note's hit time.</summary>
public partial class JudgeManager
{
    public const float Perfect = 0.065f;
    public const float Good = 0.125f;
    public const float Bad = 0.15f;
}
