using Framebeat.Engine.Animation;
using Framebeat.Tools.Content;
using UtilityCode;
using ChartEvent = Data.ChartData.Event;

namespace Framebeat.Tools.Charts;

/// <summary>
/// Derives a line's "career" (speed) and "far" (scroll distance) curves from its speed events with
/// the game's own curve library, and converts between the chart documents and the engine's curves.
/// </summary>
internal static class ScrollCurves
{
    /// <summary>
    /// The speed curve and its integral for <paramref name="speeds"/>, integrated with the step and
    /// the decimals of <paramref name="tuning"/>. The events are laid back to back from time 0.
    /// </summary>
    public static (CurveDocument Career, CurveDocument Far) FromSpeeds(IEnumerable<EventDocument> speeds, ICurveTuning tuning)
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
        var far = GameUtility.CalculatedOffsetCurve(canvasSpeed, keys, tuning.CalculatedAreaRange, tuning.ReservedBits);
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
