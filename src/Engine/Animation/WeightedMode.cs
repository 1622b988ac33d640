namespace Framebeat.Engine.Animation;

/// <summary>Which control arms of a key use their stored weight.</summary>
[Flags]
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = In | Out,
}
