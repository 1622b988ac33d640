/*
 * Checks how an event yields a value at a given time, along with the sign and curve-trimming
 * helpers. GetValueWithEvent evaluates the event's curve at the progress through its span, blends
 * from startValue to endValue by the result, and replaces an exact zero with -0.0001.
 */
using Data.ChartData;
using Framebeat.Engine.Animation;
using UtilityCode;

namespace Framebeat.Game.Tests.Foundation;

public class EventValueTests
{
    /// <summary>
    /// Tangents of 1 at both ends make the segment a straight line, so the curve returns its own
    /// input between 0 and 1.
    /// </summary>
    private static AnimationCurve LinearUnit() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>
    /// In the span 1 to 3, time 2 is progress 0.5 and gives 5. Time 0 lies before the span, where
    /// the curve holds its first value; the blend is then 0 and becomes -0.0001.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(3f, 10f)]
    [InlineData(0f, -0.0001f)]
    [InlineData(9f, 10f)]
    public void BlendsAlongTheCurveAndIsNeverZero(float time, float expected)
    {
        var ev = new Event { startTime = 1f, endTime = 3f, startValue = 0f, endValue = 10f, curve = LinearUnit() };
        Assert.Equal(expected, GameUtility.GetValueWithEvent(ev, time), 1e-5f);
    }

    [Fact]
    public void ZeroOfEitherSignBecomesTheReplacement()
    {
        // Here the zero arises midway, from 5 - 10 × 0.5, so the replacement applies to the result
        // and not just to the end values.
        var ev = new Event { startTime = 0f, endTime = 2f, startValue = 5f, endValue = -5f, curve = LinearUnit() };
        Assert.Equal(-0.0001f, GameUtility.GetValueWithEvent(ev, 1f));
        var negativeZero = new Event { startTime = 0f, endTime = 1f, startValue = -0f, endValue = -0f, curve = LinearUnit() };
        Assert.Equal(-0.0001f, GameUtility.GetValueWithEvent(negativeZero, 0.5f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void AnEventWithoutDurationHasItsEndValue(float time)
    {
        // There is no span to divide by, so the end value applies at every tested time, even
        // before the start.
        var ev = new Event { startTime = 2f, endTime = 2f, startValue = 4f, endValue = 8f, curve = LinearUnit() };
        Assert.Equal(8f, GameUtility.GetValueWithEvent(ev, time));
    }

    [Fact]
    public void TheCurvesWrapModeDecidesOutsideTheSpan()
    {
        // Progress 1.25 reaches the curve unclamped; Loop wraps it to 0.25, giving 2.5 instead of
        // the end value 10.
        var curve = LinearUnit();
        curve.postWrapMode = WrapMode.Loop;
        var ev = new Event { startTime = 0f, endTime = 1f, startValue = 0f, endValue = 10f, curve = curve };
        Assert.Equal(2.5f, GameUtility.GetValueWithEvent(ev, 1.25f), 1e-4f);
    }

    /// <summary>
    /// Math.Sign returns 0 for zero, but this one returns 1, so its result can serve as a direction
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-0.5f, -1)]
    [InlineData(3f, 1)]
    [InlineData(float.NegativeInfinity, -1)]
    public void SignCountsZeroAsPositive(float number, int expected) => Assert.Equal(expected, Mathm.Sign(number));

    [Fact]
    public void SignOfNaNIsAnArithmeticError() => Assert.Throws<ArithmeticException>(() => Mathm.Sign(float.NaN));

    /// <summary>
    /// Five keys at times 0 to 4 shrink to those at 0 and 4. One or two keys have no middle and
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 2)]
    [InlineData(1, 1)]
    public void ClearMiddleKeepsTheEnds(int keys, int expected)
    {
        var curve = new AnimationCurve([.. Enumerable.Range(0, keys).Select(i => new Keyframe(i, i * 10))]);
        curve.ClearMiddle();
        Assert.Equal(expected, curve.length);
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(keys - 1, curve[curve.length - 1].time);
        curve.ClearAll();
        Assert.Equal(0, curve.length);
    }
}
