using Data.Enumerate;

namespace Data.ArchiveData;

/// <summary>
/// Every judgement of one play in the order it was scored: which note (its key, see <c>NoteController.KeyOf</c>), the
/// judgement, early or late, and the chart time it was scored at (whole microseconds). A replay of the play scores the
/// same list; <see cref="Digest"/> sums it up for the replay file. Sized once per play, so recording allocates nothing.
/// </summary>
public sealed class JudgementLog
{
    private int[] keys = [];
    private byte[] judges = [];
    private long[] times = [];

    /// <summary>Number of judgements recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Clears the log for a play of <paramref name="notes"/> notes.</summary>
    public void Reset(int notes)
    {
        if (keys.Length < notes)
        {
            keys = new int[notes];
            judges = new byte[notes];
            times = new long[notes];
        }
        Count = 0;
    }

    /// <summary>Records one judgement at chart time <paramref name="time"/> (seconds).</summary>
    public void Add(int noteKey, NoteJudge judge, bool isEarly, double time)
    {
        if (Count == keys.Length)
        {
            // A chart with more notes than it was sized for (a note scored twice would be a fault): keep what fits.
            return;
        }
        keys[Count] = noteKey;
        judges[Count] = (byte)((int)judge | (isEarly ? 0x10 : 0));
        times[Count] = (long)Math.Round(time * 1_000_000.0);
        Count++;
    }

    /// <summary>The judgement at <paramref name="index"/>: note key, judgement, early, chart time in microseconds.</summary>
    public (int key, NoteJudge judge, bool early, long time) this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return (keys[index], (NoteJudge)(judges[index] & 0x0F), (judges[index] & 0x10) != 0, times[index]);
        }
    }

    /// <summary>A 64-bit FNV-1a digest of the whole list (keys, judgements, early flags and times, in order).</summary>
    public ulong Digest()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < Count; i++)
        {
            h = Mix(h, (ulong)(uint)keys[i]);
            h = Mix(h, judges[i]);
            h = Mix(h, (ulong)times[i]);
        }
        return h;
    }

    private static ulong Mix(ulong h, ulong value)
    {
        for (int b = 0; b < 8; b++)
        {
            h ^= (value >> (8 * b)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
