/*
 * Checks the easing functions of EaseUtility. Evaluate has a short form with kind, time and
 * duration, and a long form that adds an overshoot or amplitude and a period. The two are computed
 * separately, so most tests run both and expect them to agree inside the span and to clamp to 0
 * and 1 outside it. They differ on purpose-built edge cases: kinds outside the enum and a duration
 * of zero.
 */
using UtilityCode;
using static UtilityCode.EaseUtility;

namespace Framebeat.Game.Tests.Foundation;

public class EaseUtilityTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added kind is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllKinds() => [.. Enum.GetValues<Ease>()];

    /// <summary>
    /// The short form has the overshoot of the back kinds built in, so the long form must be given
    /// C1 to match it. The other kinds get 0.
    /// </summary>
    private static float Overshoot(Ease kind) =>
        kind is Ease.InBack or Ease.OutBack or Ease.InOutBack ? C1 : 0f;

    [Fact]
    public void ConstantsHaveTheirValues()
    {
        Assert.Equal(3.1415927f, PI);
        Assert.Equal(2.5949094f, C2);
        Assert.Equal(2.70158f, C3);
        Assert.Equal(2.0943951f, C4);
        Assert.Equal(1.3962634f, C5);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void EveryKindStartsAtZeroAndEndsAtOne(Ease kind)
    {
        Assert.Equal(0f, Evaluate(kind, 0f, 2f), 1e-4f);
        Assert.Equal(1f, Evaluate(kind, 2f, 2f), 1e-4f);
        Assert.Equal(0f, Evaluate(kind, 0f, 2f, Overshoot(kind), 0f), 1e-4f);
        // No tolerance here: at the end of the span the long form must return exactly 1.
        Assert.Equal(1f, Evaluate(kind, 2f, 2f, Overshoot(kind), 0f));
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void BeyondTheSpanBothFormsClamp(Ease kind)
    {
        Assert.Equal(1f, Evaluate(kind, 3f, 2f));
        Assert.Equal(1f, Evaluate(kind, 3f, 2f, Overshoot(kind), 0f));
        Assert.Equal(0f, Evaluate(kind, -0.5f, 2f));
        Assert.Equal(0f, Evaluate(kind, -0.5f, 2f, Overshoot(kind), 0f));
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void BothFormsAgreeInsideTheSpan(Ease kind)
    {
        // The two forms are written differently (progress versus time, single versus double
        // precision) but describe the same functions; the elastic kinds agree with the default period.
        for (float x = 0.05f; x < 1f; x += 0.1f)
        {
            // Samples progress from about 0.05 to 0.95, away from the clamped ends. The span of 4
            // makes time differ from progress, so a form that forgot to divide by the duration
            // would fail.
            Assert.Equal(Evaluate(kind, x * 4f, 4f), Evaluate(kind, x * 4f, 4f, Overshoot(kind), 0f), 2e-4f);
        }
    }

    [Theory]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void MidpointValues(Ease kind, float expected)
    {
        // Time 1 of 2 is progress 0.5: OutQuad gives 1 - 0.25 = 0.75 and OutCubic 1 - 0.125 =
        // 0.875.
        Assert.Equal(expected, Evaluate(kind, 1f, 2f), 1e-5f);
        Assert.Equal(expected, Evaluate(kind, 1f, 2f, 1.70158f, 0f), 1e-5f);
    }

    [Fact]
    public void OutOfRangeKindsFallBackDifferentlyInEachForm()
    {
        // For an unknown kind the long form gives the OutQuad value at half way, the short form
        // the linear one.
        Assert.Equal(0.75f, Evaluate((Ease)99, 1f, 2f, 0f, 0f));
        Assert.Equal(0.5f, Evaluate((Ease)99, 1f, 2f));
    }

    [Fact]
    public void ZeroDurationGivesTheEdgesOrTheFormulasValue()
    {
        Assert.Equal(1f, Evaluate(Ease.InQuad, 1f, 0f, 0f, 0f));
        // In the long form time 0 of 0 already counts as finished. The short form divides instead:
        // 1 / 0 is infinite and clamps to 1, but 0 / 0 stays NaN in the linear kind, as the last
        // check shows.
        Assert.Equal(1f, Evaluate(Ease.InQuad, 0f, 0f, 0f, 0f));
        Assert.Equal(0f, Evaluate(Ease.InQuad, -1f, 0f, 0f, 0f));
        Assert.Equal(1f, Evaluate(Ease.InQuad, 1f, 0f));
        Assert.Equal(0f, Evaluate(Ease.InQuad, -1f, 0f));
        Assert.True(float.IsNaN(Evaluate(Ease.Linear, 0f, 0f)));
    }

    [Theory]
    [InlineData(1f / 2.75f)]
    [InlineData(2f / 2.75f)]
    public void BounceIsContinuousAtItsJoins(float v)
    {
        Assert.Equal(1f, Evaluate(Ease.OutBounce, v, 1f), 1e-4f);
        // The curve is steep just before a join, with a slope of about 5.5 at the first one, so a
        // step of 1e-4 moves the value by some 5.5e-4. That is why the tolerance is wider here.
        Assert.Equal(1f, Evaluate(Ease.OutBounce, v - 1e-4f, 1f), 2e-3f);
        Assert.Equal(1f, Bounce.EaseOut(v, 1f, 0f, 0f), 1e-4f);
    }

    [Fact]
    public void ElasticUsesAGivenAmplitudeAndPeriod()
    {
        // Amplitude 2 and period 0.5 on a span of 1: shift = 0.5 / 2π × asin(0.5).
        double s0 = 0.5 / (2 * Math.PI) * Math.Asin(0.5);
        double expected = 2 * Math.Pow(2, -10 * 0.3) * Math.Sin((0.3 - s0) * 2 * Math.PI / 0.5) + 1;
        Assert.Equal((float)expected, Evaluate(Ease.OutElastic, 0.3f, 1f, 2f, 0.5f), 1e-5f);
    }
}
