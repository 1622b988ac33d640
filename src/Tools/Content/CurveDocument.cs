namespace Framebeat.Tools.Content;

internal sealed class CurveDocument
{
    /// <summary>Weight that makes a weighted key evaluate like an unweighted Hermite key.</summary>
    public const float NeutralWeight = 1f / 3f;

    public List<KeyDocument> keys = [];
    public int preWrapMode = 8;
    public int postWrapMode = 8;

    public static CurveDocument Linear() => new()
    {
        keys = [Key(0, 0, 1, 1), Key(1, 1, 1, 1)],
    };

    /// <summary>Slow at both ends.</summary>
    public static CurveDocument EaseInOut() => new()
    {
        keys = [Key(0, 0, 0, 0), Key(1, 1, 0, 0)],
    };

    /// <summary>Fast start, slow end.</summary>
    public static CurveDocument EaseOut() => new()
    {
        keys = [Key(0, 0, 2, 2), Key(1, 1, 0, 0)],
    };

    /// <summary>Slow start, fast end.</summary>
    public static CurveDocument EaseIn() => new()
    {
        keys = [Key(0, 0, 0, 0), Key(1, 1, 2, 2)],
    };

    /// <summary>Goes past the end value and settles back.</summary>
    public static CurveDocument Overshoot() => new()
    {
        keys = [Key(0, 0, 3, 3), Key(0.7f, 1.1f, 0, 0), Key(1, 1, 0, 0)],
    };

    public static KeyDocument Key(float time, float value, float inTangent, float outTangent) => new()
    {
        time = time,
        value = value,
        inTangent = inTangent,
        outTangent = outTangent,
        inWeight = NeutralWeight,
        outWeight = NeutralWeight,
        weightedMode = 0,
    };
}
