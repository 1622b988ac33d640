using Framebeat.Engine.Animation;
using UtilityCode;
using ChartEvent = Data.ChartData.Event;

namespace Framebeat.Tools.Content;

/// <summary>
/// Derives a line's "career" (speed) and "far" (scroll distance) curves from its speed events with
/// the game's own curve library, and converts between the generator's documents and the engine's
/// curve types.
/// </summary>
internal static class ScrollCurves
{
    public static (CurveDocument Career, CurveDocument Far) FromSpeeds(IEnumerable<EventDocument> speeds)
    {
        var events = speeds.Select(e => new ChartEvent
        {
            startTime = e.startTime,
            endTime = e.endTime,
            startValue = e.startValue,
            endValue = e.endValue,
            curve = ToCurve(e.curve),
        }).ToArray();
        var keys = GameUtility.CalculatedSpeedCurve(events);
        var canvasSpeed = new AnimationCurve([.. keys])
        {
            preWrapMode = WrapMode.ClampForever,
            postWrapMode = WrapMode.ClampForever,
        };
        var far = GameUtility.CalculatedOffsetCurve(canvasSpeed, keys);
        return (ToDocument(canvasSpeed), ToDocument(far));
    }

    public static AnimationCurve ToCurve(CurveDocument curve) => new([.. curve.keys.Select(k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent, k.inWeight, k.outWeight)
    {
        weightedMode = (WeightedMode)k.weightedMode,
    })])
    {
        preWrapMode = (WrapMode)curve.preWrapMode,
        postWrapMode = (WrapMode)curve.postWrapMode,
    };

    public static CurveDocument ToDocument(AnimationCurve curve) => new()
    {
        keys = curve.keys.Select(k => new KeyDocument
        {
            time = k.time,
            value = k.value,
            inTangent = k.inTangent,
            outTangent = k.outTangent,
            inWeight = k.inWeight,
            outWeight = k.outWeight,
            weightedMode = (int)k.weightedMode,
        }).ToList(),
        preWrapMode = (int)curve.preWrapMode,
        postWrapMode = (int)curve.postWrapMode,
    };
}
