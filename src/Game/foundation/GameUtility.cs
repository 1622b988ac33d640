using Framebeat.Engine.Animation;
using Event = Data.ChartData.Event;

namespace UtilityCode;

/// <summary>Event values and the scroll-distance curves derived from a line's speed events.</summary>
public static class GameUtility
{
    /// <summary>The value an event never takes: a result of exactly 0 becomes this.</summary>
    public const float ZeroReplacement = -0.0001f;

    /// <summary>
    /// The event's value at <paramref name="time"/>: its start value blended towards its end value
    /// by its curve. Never exactly 0 (which becomes −0.0001).
    /// </summary>
    public static float GetValueWithEvent(Event @event, float time)
    {
        ArgumentNullException.ThrowIfNull(@event);
        float percentage = CalculatedPercentage(@event, time);
        float value = @event.startValue + (percentage * (@event.endValue - @event.startValue));
        return value == 0f ? ZeroReplacement : value;
    }

    /// <summary>
    /// The blend factor: 1 for an event without duration, otherwise the curve at the (unclamped)
    /// progress through the event, so that the curve's wrap modes decide outside the span.
    /// </summary>
    private static float CalculatedPercentage(Event @event, float time)
    {
        float duration = @event.endTime - @event.startTime;
        if (duration <= 0f)
        {
            return 1f;
        }

        return @event.curve.Evaluate((time - @event.startTime) / duration);
    }

    /// <summary>
    /// The keys of a line's speed curve from its speed events, laid back to back from time 0 in
    /// array order. The curve of a constant event is reduced to its first and last key (in place).
    /// </summary>
    public static List<Keyframe> CalculatedSpeedCurve(Event[] speeds)
    {
        ArgumentNullException.ThrowIfNull(speeds);
        var keys = new List<Keyframe>();
        var seed = new Keyframe(0f, 0f);
        foreach (Event speed in speeds)
        {
            if (speed.startValue == speed.endValue)
            {
                speed.curve.ClearMiddle();
            }
        }

        for (int i = 0; i < speeds.Length; i++)
        {
            float tant = (speeds[i].endValue - speeds[i].startValue) / (speeds[i].endTime - speeds[i].startTime);
            DisposeKey(speeds, keys, seed, i, tant);
            if (keys.Count > 0)
            {
                seed = keys[^1];
            }
        }

        return keys;
    }

    /// <summary>
    /// The scroll-distance curve (the integral of the speed) with the integration step and the
    /// decimals kept from <see cref="Tuning.Curve"/>.
    /// </summary>
    public static AnimationCurve CalculatedOffsetCurve(AnimationCurve canvasSpeed, List<Keyframe> keyframes)
    {
        ICurveTuning tuning = Tuning.Curve;
        return CalculatedOffsetCurve(canvasSpeed, keyframes, tuning.CalculatedAreaRange, tuning.ReservedBits);
    }

    /// <summary>
    /// The scroll-distance curve: one key per distinct speed-key time, valued by the trapezoid
    /// integral of <paramref name="canvasSpeed"/> (the curve built from <paramref name="keyframes"/>)
    /// with step <paramref name="calculatedAreaRange"/>, rounded to <paramref name="reservedBits"/>
    /// decimals; its slopes are the speeds at the keys. Both ends clamp.
    /// </summary>
    public static AnimationCurve CalculatedOffsetCurve(AnimationCurve canvasSpeed, List<Keyframe> keyframes, float calculatedAreaRange, int reservedBits)
    {
        ArgumentNullException.ThrowIfNull(canvasSpeed);
        ArgumentNullException.ThrowIfNull(keyframes);
        if (!(calculatedAreaRange > 0f) || !float.IsFinite(calculatedAreaRange))
        {
            throw new ArgumentOutOfRangeException(nameof(calculatedAreaRange), calculatedAreaRange, "The integration step must be a positive number.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(reservedBits);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(reservedBits, 15);

        var list = new List<Keyframe>();
        if (keyframes.Count == 0)
        {
            return new AnimationCurve(new Keyframe(0f, 0f))
            {
                preWrapMode = WrapMode.ClampForever,
                postWrapMode = WrapMode.ClampForever,
            };
        }

        list.Add(new Keyframe
        {
            time = 0f,
            value = 0f,
            weightedMode = WeightedMode.Both,
            outTangent = keyframes[0].value,
            outWeight = keyframes[0].outWeight,
        });
        for (int index = 1; index < keyframes.Count; index++)
        {
            float area = CalculateArea(canvasSpeed, keyframes, index, 0f, calculatedAreaRange, reservedBits);
            var keyframe = new Keyframe
            {
                weightedMode = WeightedMode.Both,
                time = keyframes[index].time,
                value = area + list[^1].value,
            };
            keyframe = CalculateKeyframeProperty(keyframes, keyframe);
            AddKey2KeyList(list, keyframe, true);
        }

        return new AnimationCurve([.. list])
        {
            preWrapMode = WrapMode.ClampForever,
            postWrapMode = WrapMode.ClampForever,
        };
    }

    private static void DisposeKey(Event[] speeds, List<Keyframe> keys, Keyframe seed, int i, float tant)
    {
        AnimationCurve curve = speeds[i].curve;
        int count = curve.length;
        for (int index = 0; index < count; index++)
        {
            Keyframe keyframe = InstKeyframe(speeds, seed, i, tant, index);
            if (i > 0 && index == 0 && keys.Count > 0)
            {
                Keyframe last = keys[^1];
                keyframe.inTangent = last.inTangent;
                keyframe.inWeight = last.inWeight;
            }

            bool merge = keys.Count > 0 && keyframe.time == keys[^1].time && keyframe.value == keys[^1].value;
            AddKey2KeyList(keys, keyframe, merge);
        }
    }

    /// <summary>Key <paramref name="index"/> of event <paramref name="i"/>'s curve in real time and value.</summary>
    private static Keyframe InstKeyframe(Event[] speeds, Keyframe seed, int i, float tant, int index)
    {
        Event speed = speeds[i];
        Keyframe keyframe = speed.curve[index];
        keyframe.weightedMode = WeightedMode.Both;
        keyframe.time = seed.time + ((speed.endTime - speed.startTime) * keyframe.time);
        keyframe.value = ((speed.endValue - speed.startValue) * keyframe.value) + speed.startValue;
        keyframe.outTangent *= tant;
        keyframe.inTangent *= tant;
        return keyframe;
    }

    private static void AddKey2KeyList(List<Keyframe> keys, Keyframe keyframe, bool isMove)
    {
        if (keys.Count > 0 && isMove)
        {
            int index = FindKeyAtTime(keys, keyframe.time);
            if (index >= 0)
            {
                keys.RemoveAt(index);
            }
        }

        keys.Add(keyframe);
    }

    /// <summary>Trapezoid sum of the speed over the segment that ends at key <paramref name="i"/>.</summary>
    private static float CalculateArea(AnimationCurve canvasSpeed, List<Keyframe> keyframes, int i, float result, float step, int reservedBits)
    {
        float current = keyframes[i - 1].time;
        if (!float.IsFinite(current) || !float.IsFinite(keyframes[i].time))
        {
            throw new ArgumentException($"Speed key {i} has a time that is not a finite number.", nameof(keyframes));
        }

        while (current < keyframes[i].time)
        {
            float f = canvasSpeed.Evaluate(current);
            float g = canvasSpeed.Evaluate(current - step);
            result = (float)Math.Round(result + ((f + g) * step * 0.5f), reservedBits, MidpointRounding.ToEven);
            float next = step + (float)Math.Round(current, reservedBits, MidpointRounding.ToEven);
            if (!(next > current))
            {
                throw new ArgumentException($"The integration step {step} no longer advances at time {current}.", nameof(keyframes));
            }

            current = next;
        }

        return result;
    }

    /// <summary>Gives a distance key the speeds of the speed keys at its time as its slopes.</summary>
    private static Keyframe CalculateKeyframeProperty(List<Keyframe> keyframes, Keyframe keyframe)
    {
        int lastIndex = FindKeyAtTime(keyframes, keyframe.time);
        if (lastIndex < 0)
        {
            throw new ArgumentException($"No speed key lies at time {keyframe.time}.", nameof(keyframe));
        }

        int firstIndex = lastIndex;
        while (firstIndex > 0 && keyframes[firstIndex - 1].time == keyframe.time)
        {
            firstIndex--;
        }

        Keyframe first = keyframes[firstIndex];
        Keyframe last = keyframes[lastIndex];
        int signIn = Mathm.Sign(first.inTangent);
        int signOut = Mathm.Sign(last.outTangent);
        VerifyWhetherOrNotNegation(keyframes, firstIndex, lastIndex, ref signIn, ref signOut);
        keyframe.inTangent = first.value * signIn;
        keyframe.inWeight = first.inWeight;
        keyframe.outTangent = last.value * signOut;
        keyframe.outWeight = last.outWeight;
        return keyframe;
    }

    private static void VerifyWhetherOrNotNegation(List<Keyframe> keyframes, int firstIndex, int lastIndex, ref int signIn, ref int signOut)
    {
        Keyframe first = keyframes[firstIndex];
        Keyframe last = keyframes[lastIndex];
        if (lastIndex + 1 < keyframes.Count)
        {
            Keyframe next = keyframes[lastIndex + 1];
            if (last.value > next.value && last.time != next.time && last.value > 0f)
            {
                signOut = NegationValue(signOut);
            }
        }

        if (firstIndex > 0)
        {
            Keyframe previous = keyframes[firstIndex - 1];
            if (first.value < previous.value && first.time != previous.time && first.value < 0f)
            {
                signIn = NegationValue(signIn);
            }
        }
    }

    private static int NegationValue(int value) => -value;

    /// <summary>The last key whose time is exactly <paramref name="time"/>, or −1.</summary>
    private static int FindKeyAtTime(List<Keyframe> keys, float time)
    {
        int lo = -1;
        int hi = keys.Count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo >= 0 && Math.Abs((double)keys[lo].time - time) < 1e-10 ? lo : -1;
    }
}
