using Framebeat.Engine.Animation;

namespace UtilityCode;

/// <summary>In-place edits of keyframed curves.</summary>
public static class CurveExtension
{
    /// <summary>Keeps only the first and the last key of a curve of three keys or more.</summary>
    public static void ClearMiddle(this AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        int count = curve.length;
        if (count < 3)
        {
            return;
        }

        for (int i = 0; i < count - 2; i++)
        {
            curve.RemoveKey(1);
        }
    }

    /// <summary>Removes every key of the curve.</summary>
    public static void ClearAll(this AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        int count = curve.length;
        for (int i = 0; i < count; i++)
        {
            curve.RemoveKey(0);
        }
    }
}
