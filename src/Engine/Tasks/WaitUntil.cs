namespace Framebeat.Engine.Tasks;

/// <summary>Resumes in the first frame (checked after Update) in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
