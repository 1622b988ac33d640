/*
 * Checks the two steps that turn speed events into scroll distance. CalculatedSpeedCurve lays the
 * events end to end as speed keys, then CalculatedOffsetCurve integrates that speed into a
 * distance curve whose tangents are the speeds. Compile runs them in this order and passes the
 * keys both as a curve and as a list. The expected distances are areas under the speed, compared
 * with a tolerance.
 */
using Data.ChartData;
using Framebeat.Engine.Animation;
using UtilityCode;

namespace Framebeat.Game.Tests.Foundation;

public class ScrollDistanceTests
{
    /// <summary>
    /// The curve only shapes the change from one speed to the other, so it has no effect on events
    /// that start and end at the same speed.
    /// </summary>
    private static AnimationCurve Flat() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    private static AnimationCurve LinearUnit() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    private static Event Speed(float start, float end, float from, float to, AnimationCurve? curve = null) =>
        new() { startTime = start, endTime = end, startValue = from, endValue = to, curve = curve ?? Flat() };

    private static (List<Keyframe> Speed, AnimationCurve Far) Compile(params Event[] speeds)
    {
        List<Keyframe> keys = GameUtility.CalculatedSpeedCurve(speeds);
        AnimationCurve far = GameUtility.CalculatedOffsetCurve(new AnimationCurve([.. keys]), keys, 0.01f, 2);
        return (keys, far);
    }

    [Fact]
    public void AConstantSpeedIntegratesToAStraightDistance()
    {
        var (speed, far) = Compile(Speed(0f, 2f, 3f, 3f));
        Assert.Equal([(0f, 3f), (2f, 3f)], speed.Select(k => (k.time, k.value)));
        Assert.All(speed, k => Assert.Equal(0f, k.outTangent));
        Assert.Equal(2, far.length);
        Assert.Equal(0f, far[0].value);
        // Speed 3 over 2 seconds covers 6. Both tangents equal the speed, so two keys are enough
        // for a straight line, and half the time gives half the distance.
        Assert.Equal(6f, far[1].value, 0.02f);
        Assert.Equal(3f, far[0].outTangent);
        Assert.Equal(3f, far[1].inTangent);
        Assert.Equal(3f, far[1].outTangent);
        Assert.Equal(WrapMode.ClampForever, far.postWrapMode);
        Assert.Equal(3f, far.Evaluate(1f), 0.02f);
    }

    [Fact]
    public void AContinuousJunctionMergesIntoOneKey()
    {
        var (speed, far) = Compile(Speed(0f, 1f, 2f, 2f), Speed(1f, 2f, 2f, 2f));
        // Two events bring two keys each, but the pair at time 1 has the same speed and becomes
        // one key, leaving three.
        Assert.Equal(3, speed.Count);
        Assert.Equal(4f, far.Evaluate(2f), 0.02f);
    }

    [Fact]
    public void ASpeedJumpKeepsTwoSpeedKeysButOneDistanceKey()
    {
        var (speed, far) = Compile(Speed(0f, 1f, 2f, 2f), Speed(1f, 2f, 4f, 4f));
        // Speed may jump, so both keys at time 1 stay, in event order. Distance cannot jump and
        // gets one key there, which arrives with slope 2 and leaves with slope 4.
        Assert.Equal([(1f, 2f), (1f, 4f)], speed.Where(k => k.time == 1f).Select(k => (k.time, k.value)));
        Assert.Single(far.keys, k => k.time == 1f);
        Assert.Equal(2f, far.Evaluate(1f), 0.02f);
        Assert.Equal(6f, far.Evaluate(2f), 0.05f);
        Keyframe junction = far.keys.Single(k => k.time == 1f);
        Assert.Equal(2f, junction.inTangent);
        Assert.Equal(4f, junction.outTangent);
    }

    [Fact]
    public void ARampIsIntegratedOverItsOwnSegment()
    {
        var (_, far) = Compile(Speed(0f, 1f, 2f, 2f), Speed(1f, 2f, 2f, 4f, LinearUnit()));
        // The first second at speed 2 adds 2; the ramp from 2 to 4 averages 3 over the next
        // second.
        Assert.Equal(2f + 3f, far.Evaluate(2f), 0.05f);
    }

    [Fact]
    public void EventsArePlacedBackToBackFromZero()
    {
        // Only the length of an event counts: the span 1 to 3 becomes keys at 0 and 2, and the gap
        // before it vanishes.
        var (speed, _) = Compile(Speed(1f, 3f, 5f, 5f));
        Assert.Equal([0f, 2f], speed.Select(k => k.time));
    }

    [Fact]
    public void AConstantEventsCurveIsReducedToItsEnds()
    {
        var curve = new AnimationCurve([.. Enumerable.Range(0, 5).Select(i => new Keyframe(i / 4f, i / 4f))]);
        Event ev = Speed(0f, 1f, 3f, 3f, curve);
        List<Keyframe> keys = GameUtility.CalculatedSpeedCurve([ev]);
        // The event's own curve is trimmed, so the call changes its input. A constant speed needs
        // no inner keys.
        Assert.Equal(2, ev.curve.length);
        Assert.Equal(2, keys.Count);
    }

    [Fact]
    public void AStepThatCannotEndIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            GameUtility.CalculatedOffsetCurve(new AnimationCurve(), [new Keyframe(0f, 1f), new Keyframe(1f, 1f)], 0f, 2));
}
