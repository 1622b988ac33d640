namespace Framebeat.Tools.Content;

/// <summary>
/// Turns a line's speed events into its "career" (speed) and "far" (scroll distance) curves, the
/// way the game's curve library derives them: speed keys per event placed back to back from time 0,
/// and distance keys at the same times holding the trapezoid integral of the speed (step 0.01 s,
/// sums kept to two decimals) with the speed as their slopes.
/// </summary>
internal static class ScrollCurves
{
    public const float AreaStep = 0.01f;
    public const int ReservedBits = 2;

    public static List<KeyDocument> SpeedKeys(IReadOnlyList<EventDocument> speeds)
    {
        var keys = new List<KeyDocument>();
        float seedTime = 0;
        foreach (var e in speeds)
        {
            if (e.startValue == e.endValue && e.curve.keys.Count > 2)
            {
                e.curve.keys = [e.curve.keys[0], e.curve.keys[^1]];
            }
        }

        for (var i = 0; i < speeds.Count; i++)
        {
            var e = speeds[i];
            var tant = (e.endValue - e.startValue) / (e.endTime - e.startTime);
            for (var index = 0; index < e.curve.keys.Count; index++)
            {
                var source = e.curve.keys[index];
                var k = source.Copy();
                k.weightedMode = 3;
                k.time = seedTime + (e.endTime - e.startTime) * source.time;
                k.value = (e.endValue - e.startValue) * source.value + e.startValue;
                k.outTangent = source.outTangent * tant;
                k.inTangent = source.inTangent * tant;
                if (i > 0 && index == 0 && keys.Count > 0)
                {
                    k.inTangent = keys[^1].inTangent;
                    k.inWeight = keys[^1].inWeight;
                }

                var merge = keys.Count > 0 && k.time == keys[^1].time && k.value == keys[^1].value;
                AddKey(keys, k, merge);
            }

            seedTime = keys[^1].time;
        }

        return keys;
    }

    public static CurveDocument Career(List<KeyDocument> speedKeys) => new() { keys = speedKeys.Select(k => k.Copy()).ToList() };

    public static CurveDocument Far(List<KeyDocument> speedKeys)
    {
        var list = new List<KeyDocument>
        {
            new()
            {
                time = 0,
                value = 0,
                weightedMode = 3,
                outTangent = speedKeys[0].value,
                outWeight = speedKeys[0].outWeight,
            },
        };
        for (var index = 1; index < speedKeys.Count; index++)
        {
            var area = Area(speedKeys, index);
            var k = new KeyDocument { weightedMode = 3, time = speedKeys[index].time, value = area + list[^1].value };
            k = KeyProperty(speedKeys, k);
            AddKey(list, k, true);
        }

        return new CurveDocument { keys = list, preWrapMode = 8, postWrapMode = 8 };
    }

    /// <summary>Evaluates a curve of unweighted-equivalent keys (cubic Hermite; clamped at both ends).</summary>
    public static float Evaluate(List<KeyDocument> keys, float t)
    {
        if (t <= keys[0].time)
        {
            return keys[0].value;
        }

        if (t >= keys[^1].time)
        {
            return keys[^1].value;
        }

        var j = keys.FindLastIndex(k => k.time <= t);
        var a = keys[j];
        var b = keys[j + 1];
        var dt = b.time - a.time;
        if (dt <= 0)
        {
            return b.value;
        }

        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return ((2 * s3) - (3 * s2) + 1) * a.value
            + (s3 - (2 * s2) + s) * dt * a.outTangent
            + ((-2 * s3) + (3 * s2)) * b.value
            + (s3 - s2) * dt * b.inTangent;
    }

    private static void AddKey(List<KeyDocument> keys, KeyDocument key, bool isMove)
    {
        if (keys.Count > 0 && isMove)
        {
            var same = keys.FindIndex(k => k.time == key.time);
            if (same >= 0)
            {
                keys.RemoveAt(same);
            }
        }

        keys.Add(key);
    }

    /// <summary>Trapezoid sum over the speed segment that ends at key <paramref name="i"/>.</summary>
    private static float Area(List<KeyDocument> keys, int i)
    {
        float result = 0;
        var c = keys[i - 1].time;
        while (c < keys[i].time)
        {
            var f = Evaluate(keys, c);
            var g = Evaluate(keys, c - AreaStep);
            result = (float)Math.Round(result + ((f + g) * AreaStep * 0.5f), ReservedBits, MidpointRounding.ToEven);
            c = AreaStep + (float)Math.Round(c, ReservedBits, MidpointRounding.ToEven);
        }

        return result;
    }

    private static KeyDocument KeyProperty(List<KeyDocument> keys, KeyDocument key)
    {
        var firstIndex = keys.FindIndex(k => k.time == key.time);
        var lastIndex = keys.FindLastIndex(k => k.time == key.time);
        var first = keys[firstIndex];
        var last = keys[lastIndex];
        var signIn = first.inTangent >= 0 ? 1f : -1f;
        var signOut = last.outTangent >= 0 ? 1f : -1f;
        if (lastIndex + 1 < keys.Count)
        {
            var next = keys[lastIndex + 1];
            if (last.value > next.value && last.time != next.time && last.value > 0)
            {
                signOut = -signOut;
            }
        }

        if (firstIndex > 0)
        {
            var prev = keys[firstIndex - 1];
            if (first.value < prev.value && first.time != prev.time && first.value < 0)
            {
                signIn = -signIn;
            }
        }

        key.inTangent = first.value * signIn;
        key.inWeight = first.inWeight;
        key.outTangent = last.value * signOut;
        key.outWeight = last.outWeight;
        return key;
    }
}
