namespace Framebeat.Engine.Tasks;

/// <summary>Base of the values a frame task yields to wait.</summary>
public abstract class YieldInstruction
{
}
