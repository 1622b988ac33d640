using System.Numerics;
using Data.ChartData;
using Framebeat.Engine;
using Manager;
using UtilityCode.Algorithm;

namespace Controller;

/// <summary>
/// The note window of a judge line: each frame it fetches the notes that have come within 2.00001 units of
/// scroll distance, drives the notes in view, tells those whose hit time has passed, and returns those that
/// are finished. Also answers whether a touch lies in the line's judging band.
/// </summary>
public class LineNoteController : Behaviour
{
    /// <summary>Length of the fetch window in the holders' local units.</summary>
    public const float FetchWindow = 2.00001f;

    public Transform? freeBoxNoteParsent;
    public DecideLineController decideLineController = null!;
    public readonly List<NoteController> ariseOnlineNotes = new(32);
    public readonly List<NoteController> endTimeAriseOnlineNotes = new(32);
    public readonly List<NoteController> ariseOfflineNotes = new(32);
    public readonly List<NoteController> endTimeAriseOfflineNotes = new(32);
    public int lastOnlineIndex;
    public int lastOfflineIndex;

    /// <summary>True when the world point lies in this line's band: offlineJudgeRange ≤ local y ≤ onlineJudgeRange.</summary>
    public bool SpeckleInThisLine(Vector2 currentPosition)
    {
        var local = transform.InverseTransformPoint(new Vector3(currentPosition.X, currentPosition.Y, 0));
        var values = ValueManager.Instance;
        return values.offlineJudgeRange <= local.Y && local.Y <= values.onlineJudgeRange;
    }

    /// <summary>Sizes the live and end lists of each side for the most notes that side has in view at once.</summary>
    public void Reserve(int online, int offline)
    {
        ariseOnlineNotes.EnsureCapacity(online);
        endTimeAriseOnlineNotes.EnsureCapacity(online);
        ariseOfflineNotes.EnsureCapacity(offline);
        endTimeAriseOfflineNotes.EnsureCapacity(offline);
    }

    /// <summary>Takes <paramref name="note"/> out of the live list and the end list of its side.</summary>
    public void Leave(NoteController note, bool isOnlineNote)
    {
        RemoveNote(AriseNotes(isOnlineNote), note);
        RemoveNote(EndTimeAriseNotes(isOnlineNote), note);
    }

    /// <summary>
    /// Removes <paramref name="note"/> from <paramref name="notes"/>, found by reference: a list's own Remove makes the
    /// type's equality comparer on its first use, which would allocate in the middle of a play.
    /// </summary>
    private static void RemoveNote(List<NoteController> notes, NoteController note)
    {
        for (int i = 0; i < notes.Count; i++)
        {
            if (ReferenceEquals(notes[i], note))
            {
                notes.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The live list of a side.</summary>
    public List<NoteController> AriseNotes(bool isOnlineNote) => isOnlineNote ? ariseOnlineNotes : ariseOfflineNotes;

    /// <summary>The end list of a side (ordered by EndTime).</summary>
    public List<NoteController> EndTimeAriseNotes(bool isOnlineNote) => isOnlineNote ? endTimeAriseOnlineNotes : endTimeAriseOfflineNotes;

    /// <summary>Index of the first note of each side the play shows: notes before it are passed (a play started part-way).</summary>
    public int firstOnlineIndex;
    public int firstOfflineIndex;

    /// <summary>One past the last note of each side the play shows (a practice section's end); the list's count otherwise.</summary>
    public int endOnlineIndex = int.MaxValue;
    public int endOfflineIndex = int.MaxValue;

    /// <summary>
    /// The note window at chart time <paramref name="t"/>, for each side: fetch the notes come within reach, (under
    /// autoplay) take the notes whose hit time has come, drive the notes in view, tell those whose hit time has passed,
    /// return those that are finished. The play loop runs it once a frame, and at every time at which a note of this
    /// line is due (<see cref="NextDue"/>), in time order across the lines.
    /// </summary>
    public void Step(double t, bool autoplay)
    {
        var line = decideLineController;
        if (line.HasOnlineNotes)
        {
            RunWindow(line.thisLine.onlineNotes, Math.Min(line.thisLine.OnlineNotesLength, endOnlineIndex), ref lastOnlineIndex, ariseOnlineNotes, endTimeAriseOnlineNotes, true, t, autoplay);
        }
        if (line.HasOfflineNotes)
        {
            RunWindow(line.thisLine.offlineNotes, Math.Min(line.thisLine.OfflineNotesLength, endOfflineIndex), ref lastOfflineIndex, ariseOfflineNotes, endTimeAriseOfflineNotes, false, t, autoplay);
        }
    }

    /// <summary>Fetches, on each side, the notes within reach of the line's scroll distance at <paramref name="t"/>.</summary>
    public void FetchAt(double t)
    {
        var line = decideLineController;
        float d = line.DistanceAt(t);
        if (line.HasOnlineNotes)
        {
            FetchSide(line.thisLine.onlineNotes, Math.Min(line.thisLine.OnlineNotesLength, endOnlineIndex), ref lastOnlineIndex, ariseOnlineNotes, endTimeAriseOnlineNotes, true, d);
        }
        if (line.HasOfflineNotes)
        {
            FetchSide(line.thisLine.offlineNotes, Math.Min(line.thisLine.OfflineNotesLength, endOfflineIndex), ref lastOfflineIndex, ariseOfflineNotes, endTimeAriseOfflineNotes, false, d);
        }
    }

    /// <summary>
    /// The earliest chart time at which something is due on this line that no touch makes happen: a note's end (it is
    /// returned), a marked drag or flick reaching its hit time, a hold missed; under autoplay a note's hit time.
    /// Infinity when nothing is in view.
    /// </summary>
    public double NextDue(bool autoplay) => Math.Min(NextDue(ariseOnlineNotes, endTimeAriseOnlineNotes, autoplay), NextDue(ariseOfflineNotes, endTimeAriseOfflineNotes, autoplay));

    private static double NextDue(List<NoteController> live, List<NoteController> ends, bool autoplay)
    {
        double due = ends.Count > 0 ? ends[0].thisNote.EndTime : double.PositiveInfinity;
        for (int i = 0; i < live.Count; i++)
        {
            double d = live[i].DueTime(autoplay);
            if (d < due)
            {
                due = d;
            }
        }
        return due;
    }

    /// <summary>
    /// Empties the window without judging anything (its notes go back to their pools unscored) and shows from now on
    /// only the notes whose hit time lies in [<paramref name="from"/>, <paramref name="until"/>): a play started or
    /// restarted part-way, a practice section.
    /// </summary>
    public void Clear(float from, float until)
    {
        ClearSide(ariseOnlineNotes, endTimeAriseOnlineNotes, true);
        ClearSide(ariseOfflineNotes, endTimeAriseOfflineNotes, false);
        var line = decideLineController.thisLine;
        if (line is null)
        {
            return;
        }
        firstOnlineIndex = lastOnlineIndex = PlayfieldSearch.HitBefore(line.onlineNotes, line.OnlineNotesLength, from);
        firstOfflineIndex = lastOfflineIndex = PlayfieldSearch.HitBefore(line.offlineNotes, line.OfflineNotesLength, from);
        endOnlineIndex = float.IsPositiveInfinity(until) ? int.MaxValue : PlayfieldSearch.HitBefore(line.onlineNotes, line.OnlineNotesLength, until);
        endOfflineIndex = float.IsPositiveInfinity(until) ? int.MaxValue : PlayfieldSearch.HitBefore(line.offlineNotes, line.OfflineNotesLength, until);
    }

    private void ClearSide(List<NoteController> live, List<NoteController> ends, bool isOnline)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var note = live[i];
            decideLineController.ReturnNote(note, note.thisNote.noteType, isOnline);
        }
        live.Clear();
        ends.Clear();
    }

    private void FetchSide(Note[] chartNotes, int count, ref int fetchIndex, List<NoteController> live, List<NoteController> ends, bool isOnline, float d)
    {
        count = Math.Min(count, chartNotes.Length);
        int end = PlayfieldSearch.FloorBelow(chartNotes, count, FetchWindow + d);
        for (int i = fetchIndex; i < end; i++)
        {
            Fetch(chartNotes[i], i, isOnline, live, ends);
        }
        // The fetch index never goes back: a note is fetched once even where a line's scroll distance falls.
        fetchIndex = Math.Max(fetchIndex, end);
    }

    private void RunWindow(Note[] chartNotes, int count, ref int fetchIndex, List<NoteController> live, List<NoteController> ends, bool isOnline, double t, bool autoplay)
    {
        FetchSide(chartNotes, count, ref fetchIndex, live, ends, isOnline, decideLineController.DistanceAt(t));

        if (live.Count == 0)
        {
            return;
        }

        if (autoplay)
        {
            AutoplayController.FindPassHitTimeNotes(live, t);
        }

        int liveCount = live.Count;
        for (int i = 0; i < liveCount && i < live.Count; i++)
        {
            live[i].NoteHoldArise();
        }

        int n = PlayfieldSearch.PassedBy(live, t);
        for (int i = n - 1; i >= 0; i--)
        {
            if (i < live.Count)
            {
                live[i].PassHitTime(t);
            }
        }

        int m = PlayfieldSearch.EndedBy(ends, t);
        for (int i = 0; i < m && ends.Count > 0; i++)
        {
            var note = ends[0];
            ends.RemoveAt(0);
            RemoveNote(live, note);
            note.ReturnPool();
            decideLineController.ReturnNote(note, note.thisNote.noteType, isOnline);
        }
    }

    private void Fetch(Note chartNote, int index, bool isOnline, List<NoteController> live, List<NoteController> ends)
    {
        var line = decideLineController;
        var note = line.GetNote(chartNote.noteType, isOnline);
        note.thisNote = chartNote;
        note.noteKey = NoteController.KeyOf(line.lineIndex, isOnline, index);
        note.isOnlineNote = isOnline;
        note.decideLineController = line;
        note.noteCanvas = isOnline ? line.onlineNote : line.offlineNote;
        float s = isOnline ? 1f : -1f;
        note.transform.SetLocalPositionAndRotation(
            new Vector3(chartNote.positionX, s * chartNote.hitFloorPosition, 0),
            isOnline ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        note.Init();
        ends.Insert(PlayfieldSearch.FirstEndNotBefore(ends, chartNote.EndTime), note);
        live.Add(note);
    }
}
