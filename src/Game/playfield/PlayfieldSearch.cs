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

    /// <summary>A fixed test of a live note; a struct, so that a search with it allocates nothing.</summary>
    public interface INoteTest
    {
        bool Holds(Note note);
    }

    /// <summary>
    /// Boundary search over live notes: the number of leading notes for which <paramref name="test"/> holds,
    /// the test being true for a prefix of the list and false for the rest.
    /// </summary>
    public static int CountLeading<TTest>(List<NoteController> notes, TTest test) where TTest : struct, INoteTest
    {
        int lo = -1, hi = notes.Count;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (test.Holds(notes[mid].thisNote))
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
    public static int HitBefore(List<NoteController> notes, double time) => CountLeading(notes, new HitsBefore(time));

    /// <summary>Number of leading notes whose EndTime ≤ <paramref name="time"/> (double precision).</summary>
    public static int EndedBy(List<NoteController> notes, double time) => CountLeading(notes, new EndsBy(time));

    /// <summary>
    /// Number of leading live notes whose hit time has been reached at <paramref name="time"/>: hitTime − 0.00001 ≤ time
    /// (<see cref="NoteController.PassDue"/>, the same time at which the play loop finds such a note due).
    /// </summary>
    public static int PassedBy(List<NoteController> notes, double time) => CountLeading(notes, new Passed(time));

    /// <summary>Number of leading notes of a chart list (sorted by hit time) whose hitTime &lt; <paramref name="time"/>.</summary>
    public static int HitBefore(Note[] notes, int count, float time)
    {
        int lo = -1, hi = Math.Min(count, notes.Length);
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (notes[mid].hitTime < time)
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
    public static int FirstEndNotBefore(List<NoteController> notes, float endTime) => CountLeading(notes, new EndsBefore(endTime));

    private readonly struct HitsBefore(double time) : INoteTest
    {
        public bool Holds(Note note) => note.hitTime < time;
    }

    private readonly struct EndsBy(double time) : INoteTest
    {
        public bool Holds(Note note) => note.EndTime <= time;
    }

    private readonly struct Passed(double time) : INoteTest
    {
        public bool Holds(Note note) => NoteController.PassDue(note) <= time;
    }

    private readonly struct EndsBefore(float time) : INoteTest
    {
        public bool Holds(Note note) => note.EndTime < time;
    }
}
