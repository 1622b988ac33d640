using Data.ChartData;
using Framebeat.Engine.Animation;

namespace UtilityCode.Algorithm;

public static partial class Algorithm
{
    /// <summary>Boundary search over chart events; the predicate receives each probed event and <paramref name="currentTime"/>.</summary>
    public static int BinarySearch(Event[] list, Pre match, bool isLeft, ref float currentTime)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(match);
        int lo = -1, hi = list.Length;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (match(list[mid], ref currentTime))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return isLeft ? lo : hi;
    }

    /// <summary>Index of the last key exactly at <paramref name="targetTime"/> (within 1e-10), or −1.</summary>
    public static int BinaryStrictSearch(Keyframe[] list, float targetTime) => BinaryStrictSearch(list, KeyTime, targetTime);

    private static readonly Func<Keyframe, float> KeyTime = static k => k.time;
}
