using Data.ChartData;
using Controller;

namespace UtilityCode.Algorithm;

/// <summary>
/// The boundary searches of the play path, written out for their fixed predicates so that a frame
/// allocates no predicate closures. Each returns the index of the first element for which its
/// predicate fails (the number of leading elements for which it holds).
/// </summary>
public static class PlayfieldSearch
{
    /// <summary>Index of the last event whose startTime ≤ <paramref name="t"/>; −1 when none.</summary>
    public static int LastStarted(Event[] events, int count, float t)
    {
        int lo = -1, hi = count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (t >= events[mid].startTime)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>Number of leading notes with hitFloorPosition &lt; <paramref name="limit"/>.</summary>
    public static int FloorBelow(Note[] notes, int count, float limit)
    {
        int lo = -1, hi = count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (notes[mid].hitFloorPosition < limit)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return hi;
    }

    /// <summary>Number of leading live notes whose hitTime &lt; <paramref name="time"/> (double precision).</summary>
    public static int HitBefore(List<NoteController> notes, double time)
    {
        int lo = -1, hi = notes.Count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (notes[mid].thisNote.hitTime < time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return hi;
    }

    /// <summary>Number of leading notes whose EndTime ≤ <paramref name="time"/>.</summary>
    public static int EndedBy(List<NoteController> notes, float time)
    {
        int lo = -1, hi = notes.Count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (notes[mid].thisNote.EndTime <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return hi;
    }

    /// <summary>Index of the first note whose EndTime is not less than <paramref name="endTime"/>.</summary>
    public static int FirstEndNotBefore(List<NoteController> notes, float endTime)
    {
        int lo = -1, hi = notes.Count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (notes[mid].thisNote.EndTime < endTime)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return hi;
    }
}
