namespace UtilityCode.Algorithm;

/// <summary>Boundary binary searches over sorted sequences.</summary>
public static partial class Algorithm
{
    /// <summary>
    /// For a predicate that holds on a prefix and fails on the rest: with <paramref name="isLeft"/> the index of the
    /// last element for which it holds (−1 if none), otherwise the index of the first for which it fails (the count if none).
    /// </summary>
    public static int BinarySearch<T>(T[] list, Predicate<T> match, bool isLeft)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(match);
        int lo = -1, hi = list.Length;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (match(list[mid]))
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

    /// <inheritdoc cref="BinarySearch{T}(T[], Predicate{T}, bool)"/>
    public static int BinarySearch<T>(List<T> list, Predicate<T> match, bool isLeft)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(match);
        int lo = -1, hi = list.Count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (match(list[mid]))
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

    /// <summary>
    /// Index of the last key whose time is at or before <paramref name="targetTime"/>, if its time equals the
    /// target (within 1e-10); otherwise −1. Works on any sorted sequence of key times.
    /// </summary>
    public static int BinaryStrictSearch<T>(T[] list, Func<T, float> timeOf, float targetTime)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(timeOf);
        if (list.Length == 0)
        {
            return -1;
        }
        int lo = -1, hi = list.Length, result;
        while (true)
        {
            int mid = (hi + lo) / 2;
            if (!(targetTime < timeOf(list[mid])))
            {
                if (hi == mid + 1)
                {
                    result = mid;
                    break;
                }
                lo = mid;
            }
            else
            {
                if (lo + 1 == mid)
                {
                    result = lo;
                    break;
                }
                hi = mid;
            }
        }
        if (result == -1)
        {
            return -1;
        }
        return Math.Abs((double)timeOf(list[result]) - targetTime) < 1e-10 ? result : -1;
    }
}
