namespace Framebeat.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes arriving and
/// leaving, and optional arm lengths (weights) for a weighted Bézier segment. The public fields
/// are the key's JSON members.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>The arm length used by an unweighted side: a third of the segment.</summary>
    public const float DefaultWeight = 1f / 3f;

    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public WeightedMode weightedMode;
    public float inWeight;
    public float outWeight;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, DefaultWeight, DefaultWeight)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        weightedMode = WeightedMode.None;
        this.inWeight = inWeight;
        this.outWeight = outWeight;
    }

    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent)
        && outTangent.Equals(other.outTangent) && weightedMode == other.weightedMode
        && inWeight.Equals(other.inWeight) && outWeight.Equals(other.outWeight);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(time, value, inTangent, outTangent, weightedMode, inWeight, outWeight);

    public static bool operator ==(Keyframe left, Keyframe right) => left.Equals(right);

    public static bool operator !=(Keyframe left, Keyframe right) => !left.Equals(right);

    public override readonly string ToString() =>
        FormattableString.Invariant($"({time}, {value}, in {inTangent}, out {outTangent}, {weightedMode} {inWeight}/{outWeight})");
}
