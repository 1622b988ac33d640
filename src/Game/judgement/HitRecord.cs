using Data.Enumerate;

namespace Data.ArchiveData;

/// <summary>
/// How early or late the hits of one play were, beside its score record: for every note judged by the time of its touch
/// (taps, points and the press of holds) the offset of that touch from the note's hit time, and the early and late
/// counts of each judgement. Drags, flicks and full flicks need no timing and are not counted here. Whether the play
/// was an autoplay is kept too. Sized once per play for the chart's notes, so recording a hit allocates nothing.
/// Not stored in the archive.
/// </summary>
public sealed class HitRecord
{
    private float[] offsets = [];
    private readonly int[] early = new int[3];
    private readonly int[] late = new int[3];

    /// <summary>The play was made by autoplay (shown as such, never stored as the player's best).</summary>
    public bool autoPlay;

    /// <summary>Number of offsets recorded.</summary>
    public int Count { get; private set; }

    /// <summary>The recorded offsets in seconds (touch time − hit time; negative is early), in the order of the hits.</summary>
    public ReadOnlySpan<float> Offsets => offsets.AsSpan(0, Count);

    /// <summary>Clears the record for a play of a chart with <paramref name="notes"/> notes.</summary>
    public void Reset(int notes, bool autoPlay)
    {
        if (offsets.Length < notes)
        {
            offsets = new float[notes];
        }
        Count = 0;
        Array.Clear(early);
        Array.Clear(late);
        this.autoPlay = autoPlay;
    }

    /// <summary>Forgets the hits recorded (a play restarted part-way); what the play is and runs with stays.</summary>
    public void Restart()
    {
        Count = 0;
        Array.Clear(early);
        Array.Clear(late);
    }

    /// <summary>Records one timed hit. Misses carry no offset and are not recorded.</summary>
    public void Add(NoteJudge judge, bool isEarly, float offset)
    {
        int j = (int)judge;
        if ((uint)j >= (uint)early.Length)
        {
            return;
        }
        (isEarly ? early : late)[j]++;
        if (Count < offsets.Length && float.IsFinite(offset))
        {
            offsets[Count++] = offset;
        }
    }

    /// <summary>Timed hits of <paramref name="judge"/> (Perfect, Good or Bad) that came at or before the hit time.</summary>
    public int Early(NoteJudge judge) => (uint)judge < (uint)early.Length ? early[(int)judge] : 0;

    /// <summary>Timed hits of <paramref name="judge"/> that came after the hit time.</summary>
    public int Late(NoteJudge judge) => (uint)judge < (uint)late.Length ? late[(int)judge] : 0;
}
