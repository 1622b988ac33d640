namespace Framebeat.Engine;

/// <summary>The time values of one frame.</summary>
public struct FrameTime
{
    public double time;
    public double deltaTime;
    public double unscaledDeltaTime;
    public int frameCount;
}
