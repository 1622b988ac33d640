namespace Framebeat.Engine.Animation;

/// <summary>
/// A keyframed curve: keys in ascending time order and a wrap mode for each end. Between two keys
/// the curve is a cubic Hermite segment, or a weighted cubic Bézier when either facing side is
/// weighted; an infinite tangent on either facing side makes the segment a step that holds the
/// left key's value. <see cref="Evaluate"/> allocates nothing.
/// </summary>
/// <remarks>
/// The JSON form is <c>{"keys": [...], "preWrapMode": 8, "postWrapMode": 8}</c>. A curve read
/// without wrap modes keeps <see cref="WrapMode.ClampForever"/> at both ends; "length" is written
/// for reference and ignored on reading.
/// </remarks>
public sealed class AnimationCurve
{
    private static readonly Keyframe[] NoKeys = [];

    private Keyframe[] _keys;

    /// <summary>Creates an empty curve that clamps at both ends.</summary>
    public AnimationCurve()
    {
        _keys = NoKeys;
    }

    /// <summary>Creates a curve from keys, which are sorted by time (stable for equal times).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = SortedCopy(keys);
    }

    /// <summary>All keys, as a copy; assigning replaces every key (the keys are sorted by time).</summary>
    public Keyframe[] keys
    {
        get => _keys.Length == 0 ? NoKeys : (Keyframe[])_keys.Clone();
        set => _keys = SortedCopy(value);
    }

    /// <summary>
    /// Makes <paramref name="keys"/> the curve's keys without copying them, as the <see cref="keys"/>
    /// setter would (sorted by time, stable for equal times, when they are not already). The caller
    /// hands the array over and must not change it afterwards; a chart reader builds its curves so.
    /// </summary>
    public void AdoptKeys(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0)
        {
            _keys = NoKeys;
            return;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time)
            {
                _keys = SortedCopy(keys);
                return;
            }
        }

        _keys = keys;
    }

    /// <summary>How the curve continues before its first key.</summary>
    public WrapMode preWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>How the curve continues after its last key.</summary>
    public WrapMode postWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>The number of keys.</summary>
    public int length => _keys.Length;

    /// <summary>The key at <paramref name="index"/>.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>The keys without copying.</summary>
    public ReadOnlySpan<Keyframe> GetKeySpan() => _keys;

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A flat line at <paramref name="value"/> from timeStart to timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>An ease-in-out curve (flat tangents at both keys).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key after any keys at the same time and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int index = UpperBound(_keys, key.time);
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, index);
        next[index] = key;
        Array.Copy(_keys, index, next, index + 1, _keys.Length - index);
        _keys = next;
        return index;
    }

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> and returns the key's new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _keys.Length);
        if (_keys.Length == 1)
        {
            _keys = NoKeys;
            return;
        }

        var next = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, next, 0, index);
        Array.Copy(_keys, index + 1, next, index, _keys.Length - index - 1);
        _keys = next;
    }

    /// <summary>Removes every key.</summary>
    public void ClearKeys() => _keys = NoKeys;

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        int count = keys.Length;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1)
        {
            return keys[0].value;
        }

        if (float.IsNaN(time))
        {
            return float.NaN;
        }

        float first = keys[0].time;
        float last = keys[count - 1].time;
        if (time < first)
        {
            if (!Wrap(preWrapMode, ref time, first, last))
            {
                return keys[0].value;
            }
        }
        else if (time > last)
        {
            if (!Wrap(postWrapMode, ref time, first, last))
            {
                return keys[count - 1].value;
            }
        }

        if (time >= last)
        {
            return keys[count - 1].value;
        }

        // Last key at or before the time, among the keys that have a successor after the time.
        int lo = 0;
        int hi = count - 1;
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

        return EvaluateSegment(in keys[lo], in keys[lo + 1], time);
    }

    /// <summary>Maps a time outside the key span into it; false when the end value is held.</summary>
    private static bool Wrap(WrapMode mode, ref float time, float first, float last)
    {
        float span = last - first;
        if (!(span > 0f) || float.IsInfinity(time))
        {
            return false;
        }

        switch (mode)
        {
            case WrapMode.Loop:
            {
                float offset = (time - first) % span;
                if (offset < 0f)
                {
                    offset += span;
                }

                time = first + offset;
                return true;
            }

            case WrapMode.PingPong:
            {
                float period = span * 2f;
                float offset = (time - first) % period;
                if (offset < 0f)
                {
                    offset += period;
                }

                if (offset > span)
                {
                    offset = period - offset;
                }

                time = first + offset;
                return true;
            }

            default:
                return false;
        }
    }

    private static float EvaluateSegment(in Keyframe k0, in Keyframe k1, float time)
    {
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
        {
            return k0.value;
        }

        float dt = k1.time - k0.time;
        float s = (time - k0.time) / dt;
        bool weightedOut = (k0.weightedMode & WeightedMode.Out) != 0;
        bool weightedIn = (k1.weightedMode & WeightedMode.In) != 0;
        if (!weightedOut && !weightedIn)
        {
            float s2 = s * s;
            float s3 = s2 * s;
            float m0 = k0.outTangent * dt;
            float m1 = k1.inTangent * dt;
            return ((2f * s3) - (3f * s2) + 1f) * k0.value
                + (s3 - (2f * s2) + s) * m0
                + ((-2f * s3) + (3f * s2)) * k1.value
                + (s3 - s2) * m1;
        }

        double w0 = weightedOut ? Math.Clamp((double)k0.outWeight, 0d, 1d) : Keyframe.DefaultWeight;
        double w1 = weightedIn ? Math.Clamp((double)k1.inWeight, 0d, 1d) : Keyframe.DefaultWeight;
        double u = SolveBezierParameter(w0, 1d - w1, s);
        double y0 = k0.value;
        double y1 = k0.value + (w0 * dt * k0.outTangent);
        double y2 = k1.value - (w1 * dt * k1.inTangent);
        double y3 = k1.value;
        double v = 1d - u;
        return (float)((v * v * v * y0) + (3d * v * v * u * y1) + (3d * v * u * u * y2) + (u * u * u * y3));
    }

    /// <summary>
    /// Finds u in [0, 1] with x(u) = s for the Bézier whose time controls are 0, x1, x2, 1.
    /// With both arms in [0, 1] x(u) never decreases, so Newton steps kept inside a shrinking
    /// bracket converge; the bracket alone halves towards the root when a step leaves it.
    /// </summary>
    private static double SolveBezierParameter(double x1, double x2, double s)
    {
        if (s <= 0d)
        {
            return 0d;
        }

        if (s >= 1d)
        {
            return 1d;
        }

        double lo = 0d;
        double hi = 1d;
        double u = s;
        for (int i = 0; i < 64; i++)
        {
            double v = 1d - u;
            double x = (3d * v * v * u * x1) + (3d * v * u * u * x2) + (u * u * u) - s;
            if (Math.Abs(x) < 1e-10)
            {
                break;
            }

            if (x > 0d)
            {
                hi = u;
            }
            else
            {
                lo = u;
            }

            if (hi - lo < 1e-12)
            {
                break;
            }

            double dx = (3d * v * v * x1) + (6d * v * u * (x2 - x1)) + (3d * u * u * (1d - x2));
            double next = u - (x / dx);
            u = next > lo && next < hi ? next : 0.5d * (lo + hi);
        }

        return u;
    }

    private static Keyframe[] SortedCopy(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0)
        {
            return NoKeys;
        }

        var copy = (Keyframe[])keys.Clone();
        bool sorted = true;
        for (int i = 1; i < copy.Length; i++)
        {
            if (copy[i].time < copy[i - 1].time)
            {
                sorted = false;
                break;
            }
        }

        if (!sorted)
        {
            // A stable sort: keys sharing a time keep their order, so a jump stays a jump.
            copy = [.. copy.OrderBy(static k => k.time)];
        }

        return copy;
    }

    private static int UpperBound(Keyframe[] keys, float time)
    {
        int lo = 0;
        int hi = keys.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].time <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
