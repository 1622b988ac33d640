/*
 * Checks the values AnimationCurve gives between, at and beyond its keys, and how its key list
 * behaves when edited or read from JSON. Each test builds its own small curve and compares
 * Evaluate with a value worked out by hand, or with a second formula for the same segment. Plain
 * segments are checked as cubic Hermite, weighted ones as Bezier curves in both time and value.
 * Interpolated results are compared within a tolerance, while held end values and steps must match
 * exactly.
 */
using Framebeat.Engine.Animation;
using Newtonsoft.Json;

namespace Framebeat.Engine.Tests.Animation;

public class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// With both slopes at 1 the curve returns its own input between 0 and 1, so the wrap tests can
    /// read the result as the wrapped time. Each call makes a new curve, because those tests change
    /// its wrap modes.
    /// </summary>
    private static AnimationCurve LinearUnit() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    [Fact]
    public void EmptyCurveIsZeroAndSingleKeyIsConstant()
    {
        // With no keys there is no value to hold, so the result is 0 rather than an exception.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var single = new AnimationCurve(new Keyframe(2f, 7f));
        Assert.Equal(7f, single.Evaluate(-100f));
        Assert.Equal(7f, single.Evaluate(100f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void HermiteWithUnitTangentsIsLinear(float t, float expected) =>
        Assert.Equal(expected, LinearUnit().Evaluate(t), Tolerance);

    [Fact]
    public void HermiteUsesBothTangentsScaledByTheSegmentLength()
    {
        // Keys (0, 0, out 2) and (2, 4, in 0): s = 0.5, m0 = 4, m1 = 0.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 4f, 0f, 0f));
        // Tangents are per second, so the out slope 2 over a 2 s segment gives m0 = 4. At s = 0.5
        // the Hermite weights are 0.125 for m0 and 0.5 for the end value, which makes 2.5.
        float expected = (0.125f * 4f) + (0.5f * 4f);
        Assert.Equal(expected, curve.Evaluate(1f), Tolerance);
    }

    [Fact]
    public void ThirdWeightsOnBothSidesMatchHermite()
    {
        var hermite = new AnimationCurve(new Keyframe(0f, 1f, 0f, 3f), new Keyframe(2f, -1f, -2f, 0f));
        // The last two arguments are the in and out weights. At one third each, the Bezier time
        // controls are evenly spaced, so time runs linearly with the parameter and the segment
        // becomes the plain Hermite one.
        var k0 = new Keyframe(0f, 1f, 0f, 3f, 1f / 3f, 1f / 3f) { weightedMode = WeightedMode.Both };
        var k1 = new Keyframe(2f, -1f, -2f, 0f, 1f / 3f, 1f / 3f) { weightedMode = WeightedMode.Both };
        var weighted = new AnimationCurve(k0, k1);
        // The step 0.125 is exact in binary, so the loop reaches the last key at exactly 2.
        for (float t = 0f; t <= 2f; t += 0.125f)
        {
            Assert.Equal(hermite.Evaluate(t), weighted.Evaluate(t), 1e-5f);
        }
    }

    [Fact]
    public void WeightedSegmentIsTheBezierAtTheParameterWhoseTimeMatches()
    {
        // Out weight 0.9 and in weight 0.1 on a flat 0→1 step: time controls 0, 0.9, 0.9, 1.
        var k0 = new Keyframe(0f, 0f, 0f, 0f, 0f, 0.9f) { weightedMode = WeightedMode.Out };
        var k1 = new Keyframe(1f, 1f, 0f, 0f, 0.1f, 0f) { weightedMode = WeightedMode.In };
        var curve = new AnimationCurve(k0, k1);
        // The loop walks the Bezier parameter, not time, so the test needs no cubic solver;
        // Evaluate has to find u from x by itself. At u = 0.5, for instance, the formulas give
        // time 0.8 and value 0.5.
        for (double u = 0.05; u < 1; u += 0.1)
        {
            double v = 1 - u;
            double x = (3 * v * v * u * 0.9) + (3 * v * u * u * 0.9) + (u * u * u);
            // Flat tangents put the value controls at 0, 0, 1 and 1, so only the last two terms
            // remain.
            double y = (3 * v * u * u) + (u * u * u);
            Assert.Equal((float)y, curve.Evaluate((float)x), 1e-5f);
        }
    }

    [Fact]
    public void OneWeightedSideUsesAThirdOnTheOther()
    {
        var k0 = new Keyframe(0f, 0f, 0f, 1f, 0f, 1f / 3f) { weightedMode = WeightedMode.Out };
        // This key sets no weighted mode. Both inner tangents are 1, so the segment follows value
        // = time and 0.5 must give 0.5.
        var k1 = new Keyframe(1f, 1f, 1f, 0f);
        Assert.Equal(0.5f, new AnimationCurve(k0, k1).Evaluate(0.5f), 1e-6f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void InfiniteTangentMakesAStep(bool outInfinite, bool inInfinite)
    {
        // An infinite tangent on either inner side is enough: the left value holds for the whole
        // segment and the right one starts exactly at its key.
        var curve = new AnimationCurve(
            new Keyframe(0f, 2f, 0f, outInfinite ? float.PositiveInfinity : 0f),
            new Keyframe(1f, 5f, inInfinite ? float.NegativeInfinity : 0f, 0f));
        Assert.Equal(2f, curve.Evaluate(0.999f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void KeysSharingATimeJump()
    {
        // Both outer segments are flat, so the only change is the jump at time 1, where the later
        // of the two keys wins.
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f), new Keyframe(1f, 1f), new Keyframe(1f, 3f), new Keyframe(2f, 3f));
        Assert.Equal(1f, curve.Evaluate(0.99f), Tolerance);
        Assert.Equal(3f, curve.Evaluate(1f), Tolerance);
        Assert.Equal(3f, curve.Evaluate(1.5f), Tolerance);
    }

    [Theory]
    [InlineData(WrapMode.Default)]
    [InlineData(WrapMode.Once)]
    [InlineData(WrapMode.ClampForever)]
    public void ClampingModesHoldTheEndValues(WrapMode mode)
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f, 0f, 5f), new Keyframe(3f, 20f, 5f, 0f))
        {
            preWrapMode = mode,
            postWrapMode = mode,
        };
        // The inner slopes are 5, so extrapolating would miss these values; Once also holds the
        // last value instead of returning to the first.
        Assert.Equal(10f, curve.Evaluate(-5f));
        Assert.Equal(20f, curve.Evaluate(3.5f));
        Assert.Equal(20f, curve.Evaluate(1000f));
    }

    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(-1f, 0f)]
    public void LoopRepeatsTheKeySpan(float t, float expected)
    {
        var curve = LinearUnit();
        // Times before the first key wrap upwards: -0.25 becomes 0.75, and -1 lands on the start
        // of a cycle.
        curve.preWrapMode = WrapMode.Loop;
        curve.postWrapMode = WrapMode.Loop;
        Assert.Equal(expected, curve.Evaluate(t), Tolerance);
    }

    [Theory]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2.25f, 0.25f)]
    [InlineData(-0.25f, 0.25f)]
    [InlineData(-1.75f, 0.25f)]
    public void PingPongMirrorsEveryOtherRepetition(float t, float expected)
    {
        var curve = LinearUnit();
        // The pattern repeats every two key spans: 1.25 is on the way back at 0.75, and -1.75 is
        // the same as 0.25.
        curve.preWrapMode = WrapMode.PingPong;
        curve.postWrapMode = WrapMode.PingPong;
        Assert.Equal(expected, curve.Evaluate(t), Tolerance);
    }

    [Fact]
    public void ReadsItsJsonFormAndClampsWithoutWrapKeys()
    {
        const string json = """
            {"keys":[{"time":0,"value":0,"inTangent":1,"outTangent":1,"inWeight":0,"outWeight":0},
                     {"time":1,"value":1,"inTangent":1,"outTangent":1,"inWeight":0,"outWeight":0,"weightedMode":0}],
             "length":2}
            """;
        var curve = JsonConvert.DeserializeObject<AnimationCurve>(json)!;
        Assert.Equal(2, curve.length);
        // The JSON names no wrap modes, so this is the default after reading.
        Assert.Equal(WrapMode.ClampForever, curve.preWrapMode);
        Assert.Equal(1f, curve.Evaluate(4f));
        Assert.Equal(0f, curve.Evaluate(-4f));

        // The numbers 2 and 4 read as Loop and PingPong. Time 1.25 lies after the last key, so the
        // post mode applies and mirrors it to 0.75.
        var looped = JsonConvert.DeserializeObject<AnimationCurve>("""{"keys":[{"time":0,"value":0,"inTangent":1,"outTangent":1},{"time":1,"value":1,"inTangent":1,"outTangent":1}],"preWrapMode":2,"postWrapMode":4}""")!;
        Assert.Equal(WrapMode.Loop, looped.preWrapMode);
        Assert.Equal(0.75f, looped.Evaluate(1.25f), Tolerance);

        var roundTrip = JsonConvert.DeserializeObject<AnimationCurve>(JsonConvert.SerializeObject(looped))!;
        Assert.Equal(looped.keys, roundTrip.keys);
        Assert.Equal(WrapMode.PingPong, roundTrip.postWrapMode);
    }

    [Fact]
    public void KeyEditsKeepTimeOrder()
    {
        // The keys are passed in reverse; the constructor sorts them, and AddKey returns the index
        // where the new key ended up.
        var curve = new AnimationCurve(new Keyframe(2f, 2f), new Keyframe(0f, 0f));
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(1, curve.AddKey(1f, 5f));
        curve.RemoveKey(0);
        Assert.Equal([1f, 2f], curve.keys.Select(k => k.time));
        curve.keys = [new Keyframe(3f, 1f)];
        Assert.Equal(1, curve.length);
        // One key is left, so index 1 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(1));
    }
}
