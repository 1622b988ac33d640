namespace Framebeat.Engine.Tasks;

/// <summary>Resumes after the given number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
