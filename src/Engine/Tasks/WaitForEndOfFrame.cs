namespace Framebeat.Engine.Tasks;

/// <summary>Resumes at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>A shared instance; it carries no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
