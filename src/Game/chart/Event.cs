using Framebeat.Engine.Animation;

namespace Data.ChartData;

/// <summary>One span of a float quantity, shaped by its curve.</summary>
public class Event
{
    public float startTime;
    public float endTime;
    public float startValue;
    public float endValue;

    /// <summary>Maps progress 0..1 through the span to the blend factor between the two values.</summary>
    public AnimationCurve curve = null!;
}
