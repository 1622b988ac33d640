/*
 * Turns a time within a span into an eased progress factor, picking a formula by kind. Both
 * Evaluate forms divide time by duration, settle progress outside the span first, and only then
 * switch on the kind, so the formulas rely on those early returns. The two forms are separate
 * implementations: the five-argument one sends elastic kinds through Elastic and bounce kinds
 * through Bounce, while the three-argument one uses the constants C1 to D1 and EaseOutBounce. A
 * change to a curve in one form therefore does not reach the other. Back and elastic kinds can
 * leave the range 0 to 1 in mid-span. Nothing is stored between calls, so call order does not
 * matter.
 */
namespace UtilityCode;

/// <summary>
/// Easing functions of progress through a span. The five-argument <see cref="Evaluate(Ease, float, float, float, float)"/>
/// takes an overshoot or amplitude and a period and works out powers and trigonometry in double
/// precision; the three-argument form is computed wholly in single precision.
/// </summary>
public static class EaseUtility
{
    public const float PI = 3.1415927f;
    /// <summary>
    /// Fixed overshoot of the three-argument InBack and OutBack; the five-argument form takes this
    /// number from its caller instead.
    /// </summary>
    public const float C1 = 1.70158f;
    /// <summary>
    /// Equals C1 * 1.525, the same scaling the five-argument InOutBack applies to its overshoot.
    /// </summary>
    public const float C2 = 2.5949094f;
    /// <summary>
    /// Must stay C1 + 1: InBack ends at C3 - C1, which has to be 1.
    /// </summary>
    public const float C3 = 2.70158f;
    /// <summary>
    /// Equals 2π / 3. The elastic formulas multiply it by 10x, so one full wave takes 0.3 of the
    /// span, like the five-argument default period.
    /// </summary>
    public const float C4 = 2.0943951f;
    /// <summary>
    /// Equals 2π / 4.5. Multiplied by 20x it gives a wave of 0.225 of the span.
    /// </summary>
    public const float C5 = 1.3962634f;
    /// <summary>
    /// Equals D1 squared, so the first bounce arc, N1 * value², reaches exactly 1 at value = 1 /
    /// D1. Changing one without the other breaks the joins between arcs.
    /// </summary>
    public const float N1 = 7.5625f;
    public const float D1 = 2.75f;

    private const float HalfPi = 1.5707964f;
    /// <summary>
    /// Being a double, it lifts the elastic sine arguments and the shift calculation to double
    /// precision.
    /// </summary>
    private const double TwoPi = 2d * Math.PI;

    /// <summary>The kinds of easing.</summary>
    public enum Ease
    {
        Linear = 0,
        InSine = 1,
        OutSine = 2,
        InOutSine = 3,
        InQuad = 4,
        OutQuad = 5,
        InOutQuad = 6,
        InCubic = 7,
        OutCubic = 8,
        InOutCubic = 9,
        InQuart = 10,
        OutQuart = 11,
        InOutQuart = 12,
        InQuint = 13,
        OutQuint = 14,
        InOutQuint = 15,
        InExpo = 16,
        OutExpo = 17,
        InOutExpo = 18,
        InCirc = 19,
        OutCirc = 20,
        InOutCirc = 21,
        InElastic = 22,
        OutElastic = 23,
        InOutElastic = 24,
        InBack = 25,
        OutBack = 26,
        InOutBack = 27,
        InBounce = 28,
        OutBounce = 29,
        InOutBounce = 30,
    }

    /// <summary>
    /// The eased progress at <paramref name="time"/> of <paramref name="duration"/>: 0 before the
    /// start, 1 at or after the end (and for a progress that is not a number or infinite).
    /// Unknown kinds ease as <see cref="Ease.OutQuad"/>.
    /// </summary>
    public static float Evaluate(Ease easeType, float time, float duration, float overshootOrAmplitude, float period)
    {
        // Float division does not throw on a zero duration: it gives an infinity, or NaN for 0 /
        // 0, which the next two tests sort out.
        float p = time / duration;
        if (p < 0f)
        {
            return 0f;
        }

        // Runs after the negative test, so negative infinity has already returned 0. A zero
        // duration at time 0 gives NaN and counts as finished. Past this point p is at least 0 and
        // below 1.
        if (!float.IsFinite(p) || p >= 1f)
        {
            return 1f;
        }

        // Progress counted in half spans, from 0 up to 2; the InOut kinds change formula at b = 1,
        // the midpoint.
        float b = time / (duration * 0.5f);
        // Progress measured back from the end, from -1 up to 0, which lets the Out kinds mirror
        // the In formulas.
        float d = p - 1f;
        // The same distance from the end in half spans; it runs from -1 to 0 in the second half.
        float f = b - 2f;
        float s = overshootOrAmplitude;
        switch (easeType)
        {
            case Ease.Linear:
                return p;
            case Ease.InSine:
                return 1f - (float)Math.Cos(p * HalfPi);
            case Ease.OutSine:
                return (float)Math.Sin(p * HalfPi);
            case Ease.InOutSine:
                return -0.5f * ((float)Math.Cos(PI * time / duration) - 1f);
            case Ease.InQuad:
                return p * p;
            case Ease.InOutQuad:
                // At three quarters of the span b is 1.5, so the second branch gives -0.5 * (0.5 *
                // -1.5 - 1) = 0.875. Both branches give 0.5 at b = 1.
                return b < 1f ? 0.5f * b * b : -0.5f * (((b - 1f) * (b - 3f)) - 1f);
            case Ease.InCubic:
                return p * p * p;
            case Ease.OutCubic:
                return (d * d * d) + 1f;
            case Ease.InOutCubic:
                return b < 1f ? 0.5f * b * b * b : 0.5f * ((f * f * f) + 2f);
            case Ease.InQuart:
                return p * p * p * p;
            case Ease.OutQuart:
                return -((d * d * d * d) - 1f);
            case Ease.InOutQuart:
                return b < 1f ? 0.5f * b * b * b * b : -0.5f * ((f * f * f * f) - 2f);
            case Ease.InQuint:
                return p * p * p * p * p;
            case Ease.OutQuint:
                return (d * d * d * d * d) + 1f;
            case Ease.InOutQuint:
                return b < 1f ? 0.5f * b * b * b * b * b : 0.5f * ((f * f * f * f * f) + 2f);
            case Ease.InExpo:
                // The power alone would give 2^-10, about 0.001, at the start, so time 0 is
                // answered separately to begin at exactly 0.
                return time == 0f ? 0f : (float)Math.Pow(2d, 10f * d);
            case Ease.OutExpo:
                // The tolerance is in units of time, not a fraction of the span. Without it the
                // curve would end just below 1, at 1 - 2^-10.
                return Math.Abs(time - duration) < 0.0001f ? 1f : 1f - (float)Math.Pow(2d, -10f * time / duration);
            case Ease.InOutExpo:
                if (time == 0f)
                {
                    return 0f;
                }

                if (Math.Abs(time - duration) < 0.0001f)
                {
                    return 1f;
                }

                return b < 1f
                    ? 0.5f * (float)Math.Pow(2d, 10f * (b - 1f))
                    : 0.5f * (2f - (float)Math.Pow(2d, -10f * (b - 1f)));
            case Ease.InCirc:
                return -(MathF.Sqrt(1f - (p * p)) - 1f);
            case Ease.OutCirc:
                return MathF.Sqrt(1f - (d * d));
            case Ease.InOutCirc:
                return b < 1f
                    ? -0.5f * (MathF.Sqrt(1f - (b * b)) - 1f)
                    : 0.5f * (MathF.Sqrt(1f - (f * f)) + 1f);
            case Ease.InElastic:
            {
                if (time == 0f)
                {
                    return 0f;
                }

                // Unlike the expo kinds, this tolerance applies to the fraction of the span that
                // is left.
                if (Math.Abs(d) < 0.0001f)
                {
                    return 1f;
                }

                // The period is in the same units as duration. Zero selects a default and also
                // keeps the sine argument from being divided by zero.
                Elastic(s, period == 0f ? duration * 0.3f : period, out float a, out float s0, out float pp);
                // The shift makes the sine equal -1 / a at d = 0, so the wave arrives at 1
                // whatever the amplitude; the power shrinks it towards the start.
                return -(a * (float)Math.Pow(2d, 10f * d) * (float)Math.Sin(((d * duration) - s0) * TwoPi / pp));
            }

            case Ease.OutElastic:
            {
                if (time == 0f)
                {
                    return 0f;
                }

                if (Math.Abs(d) < 0.0001f)
                {
                    return 1f;
                }

                Elastic(s, period == 0f ? duration * 0.3f : period, out float a, out float s0, out float pp);
                return (a * (float)Math.Pow(2d, -10f * p) * (float)Math.Sin(((p * duration) - s0) * TwoPi / pp)) + 1f;
            }

            case Ease.InOutElastic:
            {
                if (time == 0f)
                {
                    return 0f;
                }

                // f counts half spans, so this matches a remaining fraction of the whole span
                // below 0.00005.
                if (Math.Abs(f) < 0.0001f)
                {
                    return 1f;
                }

                Elastic(s, period == 0f ? duration * 0.45f : period, out float a, out float s0, out float pp);
                // Runs from -1 to 1 with 0 at the midpoint, where the wave is -1 / a and both
                // branches meet at 0.5.
                float c = b - 1f;
                float wave = (float)Math.Sin(((c * duration) - s0) * TwoPi / pp);
                return b < 1f
                    ? -0.5f * (a * (float)Math.Pow(2d, 10f * c) * wave)
                    : (0.5f * a * (float)Math.Pow(2d, -10f * c) * wave) + 1f;
            }

            case Ease.InBack:
                // Negative while p is below s / (s + 1), which is the pull back before the start.
                // With s = 1.70158, p = 0.5 gives about -0.088; with s = 0 the curve is a plain
                // cubic.
                return p * p * (((s + 1f) * p) - s);
            case Ease.OutBack:
                return (d * d * (((s + 1f) * d) + s)) + 1f;
            case Ease.InOutBack:
            {
                float s2 = s * 1.525f;
                return b < 1f
                    ? 0.5f * (b * b * (((s2 + 1f) * b) - s2))
                    : 0.5f * ((f * f * (((s2 + 1f) * f) + s2)) + 2f);
            }

            case Ease.InBounce:
                return Bounce.EaseIn(time, duration, overshootOrAmplitude, period);
            case Ease.OutBounce:
                return Bounce.EaseOut(time, duration, overshootOrAmplitude, period);
            case Ease.InOutBounce:
                return Bounce.EaseInOut(time, duration, overshootOrAmplitude, period);
            // Shares its body with default, so this label cannot be moved or changed without also
            // changing what unknown kinds do.
            case Ease.OutQuad:
            default:
                return -p * (p - 2f);
        }
    }

    /// <summary>
    /// The eased progress x = <paramref name="time"/> / <paramref name="duration"/>: 0 for x &lt; 0,
    /// 1 for x &gt; 1, otherwise the kind's formula. Unknown kinds are linear.
    /// </summary>
    public static float Evaluate(Ease easeType, float time, float duration)
    {
        float x = time / duration;
        if (x < 0f)
        {
            return 0f;
        }

        // Exactly 1 passes on to the formulas, which is why the expo and elastic kinds test for it
        // themselves. NaN from 0 / 0 also passes both tests and carries through the formula, where
        // the five-argument form returns 1.
        if (x > 1f)
        {
            return 1f;
        }

        switch (easeType)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(x * PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(x * PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(PI * x) - 1f) / 2f;
            case Ease.InQuad:
                return x * x;
            case Ease.OutQuad:
                return 1f - ((1f - x) * (1f - x));
            case Ease.InOutQuad:
                // The second half mirrors the first about the midpoint: x = 0.25 gives 0.125 and x
                // = 0.75 gives 1 - 0.5² / 2 = 0.875. The other InOut powers follow the same
                // pattern, their factors 4, 8 and 16 making the halves meet at 0.5.
                return x < 0.5f ? 2f * x * x : 1f - (MathF.Pow(2f - (2f * x), 2f) / 2f);
            case Ease.InCubic:
                return x * x * x;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - x, 3f);
            case Ease.InOutCubic:
                return x < 0.5f ? 4f * x * x * x : 1f - (MathF.Pow(2f - (2f * x), 3f) / 2f);
            case Ease.InQuart:
                return x * x * x * x;
            case Ease.OutQuart:
                return 1f - MathF.Pow(1f - x, 4f);
            case Ease.InOutQuart:
                return x < 0.5f ? 8f * x * x * x * x : 1f - (MathF.Pow(2f - (2f * x), 4f) / 2f);
            case Ease.InQuint:
                return x * x * x * x * x;
            case Ease.OutQuint:
                return 1f - MathF.Pow(1f - x, 5f);
            case Ease.InOutQuint:
                return x < 0.5f ? 16f * x * x * x * x * x : 1f - (MathF.Pow(2f - (2f * x), 5f) / 2f);
            case Ease.InExpo:
                return x == 0f ? 0f : MathF.Pow(2f, (10f * x) - 10f);
            case Ease.OutExpo:
                return x == 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);
            case Ease.InOutExpo:
                if (x == 0f)
                {
                    return 0f;
                }

                if (x == 1f)
                {
                    return 1f;
                }

                return x < 0.5f
                    ? MathF.Pow(2f, (20f * x) - 10f) / 2f
                    : (2f - MathF.Pow(2f, 10f - (20f * x))) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - (x * x));
            case Ease.OutCirc:
                return MathF.Sqrt(1f - ((x - 1f) * (x - 1f)));
            case Ease.InOutCirc:
                return x < 0.5f
                    ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * x, 2f))) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow(2f - (2f * x), 2f)) + 1f) / 2f;
            case Ease.InElastic:
                if (x == 0f)
                {
                    return 0f;
                }

                // The offset 10.75 puts the sine at -1 when x reaches 1, so the wave runs into the
                // end value without a jump.
                return x == 1f ? 1f : -MathF.Pow(2f, (10f * x) - 10f) * MathF.Sin(((10f * x) - 10.75f) * C4);
            case Ease.OutElastic:
                if (x == 0f)
                {
                    return 0f;
                }

                return x == 1f ? 1f : (MathF.Pow(2f, -10f * x) * MathF.Sin(((10f * x) - 0.75f) * C4)) + 1f;
            case Ease.InOutElastic:
                if (x == 0f)
                {
                    return 0f;
                }

                if (x == 1f)
                {
                    return 1f;
                }

                // At x = 0.5 the sine argument is -1.125 * C5, a quarter turn back, so both
                // branches give 0.5.
                return x < 0.5f
                    ? -(MathF.Pow(2f, (20f * x) - 10f) * MathF.Sin(((20f * x) - 11.125f) * C5)) / 2f
                    : (MathF.Pow(2f, 10f - (20f * x)) * MathF.Sin(((20f * x) - 11.125f) * C5) / 2f) + 1f;
            case Ease.InBack:
                return (C3 * x * x * x) - (C1 * x * x);
            case Ease.OutBack:
                return 1f + (C3 * MathF.Pow(x - 1f, 3f)) + (C1 * MathF.Pow(x - 1f, 2f));
            case Ease.InOutBack:
                return x < 0.5f
                    ? MathF.Pow(2f * x, 2f) * (((C2 + 1f) * 2f * x) - C2) / 2f
                    : ((MathF.Pow((2f * x) - 2f, 2f) * (((C2 + 1f) * ((2f * x) - 2f)) + C2)) + 2f) / 2f;
            case Ease.InBounce:
                // InBounce is OutBounce turned around in both time and value.
                return 1f - EaseOutBounce(1f - x);
            case Ease.OutBounce:
                return EaseOutBounce(x);
            case Ease.InOutBounce:
                // Each half plays a whole bounce at double speed. For x = 0.25, EaseOutBounce(0.5)
                // is 0.765625, so the result is about 0.117.
                return x < 0.5f
                    ? (1f - EaseOutBounce(1f - (2f * x))) / 2f
                    : (1f + EaseOutBounce((2f * x) - 1f)) / 2f;
            case Ease.Linear:
            default:
                return x;
        }
    }

    /// <summary>
    /// Four parabolic arcs that each touch 1 where they join. Subtracting an arc's centre moves its
    /// low point to zero, and the added constant is the height of that low point: 0.75, 0.9375,
    /// then 0.984375. For 0.5, the second arc gives 0.015625 + 0.75 = 0.765625. The value is
    /// expected to lie between 0 and 1.
    /// </summary>
    private static float EaseOutBounce(float value)
    {
        if (value < 1f / D1)
        {
            return N1 * value * value;
        }

        if (value < 2f / D1)
        {
            value -= 1.5f / D1;
            return (N1 * value * value) + 0.75f;
        }

        if (value < 2.5f / D1)
        {
            value -= 2.25f / D1;
            return (N1 * value * value) + 0.9375f;
        }

        value -= 2.625f / D1;
        return (N1 * value * value) + 0.984375f;
    }

    /// <summary>
    /// Settles the wave so that amplitude * sin(shift * 2π / period) is 1, which ties the elastic
    /// curves to their end values. An amplitude below 1 has no arcsine of its inverse, so it is
    /// raised to 1 with a quarter-period shift. The two branches agree at 1, and amplitude 2 gives
    /// a shift of period / 12.
    /// </summary>
    private static void Elastic(float overshootOrAmplitude, float period, out float amplitude, out float shift, out float usedPeriod)
    {
        usedPeriod = period;
        if (overshootOrAmplitude >= 1f)
        {
            amplitude = overshootOrAmplitude;
            shift = (float)(period / TwoPi * Math.Asin(1d / overshootOrAmplitude));
        }
        else
        {
            amplitude = 1f;
            shift = period / 4f;
        }
    }

    /// <summary>The bounce easings of the five-argument form; the last two arguments are ignored.</summary>
    public static class Bounce
    {
        /// <summary>
        /// Mirrors EaseOut in time and value; the -1 arguments only fill parameters that EaseOut
        /// does not read.
        /// </summary>
        public static float EaseIn(float time, float duration, float unusedOvershootOrAmplitude, float unusedPeriod) =>
            1f - EaseOut(duration - time, duration, -1f, -1f);

        /// <summary>
        /// Does not limit its input: Evaluate lets through only progress from 0 to below 1, and a
        /// direct caller passing a time beyond duration gets values above 1.
        /// </summary>
        public static float EaseOut(float time, float duration, float unusedOvershootOrAmplitude, float unusedPeriod)
        {
            float q = time / duration;
            if (q < 1f / 2.75f)
            {
                return 7.5625f * q * q;
            }

            if (q < 2f / 2.75f)
            {
                q -= 1.5f / 2.75f;
                return (7.5625f * q * q) + 0.75f;
            }

            if (q < 2.5f / 2.75f)
            {
                q -= 2.25f / 2.75f;
                return (7.5625f * q * q) + 0.9375f;
            }

            q -= 2.625f / 2.75f;
            return (7.5625f * q * q) + 0.984375f;
        }

        /// <summary>
        /// Doubles the time so each half holds one full bounce scaled to half height. At three
        /// quarters of the span it takes EaseOut at 0.5, giving 0.5 * 0.765625 + 0.5, about 0.883.
        /// </summary>
        public static float EaseInOut(float time, float duration, float unusedOvershootOrAmplitude, float unusedPeriod) =>
            time < duration * 0.5f
                ? 0.5f * (1f - EaseOut(duration - (time * 2f), duration, -1f, -1f))
                : (0.5f * EaseOut((time * 2f) - duration, duration, -1f, -1f)) + 0.5f;
    }
}
