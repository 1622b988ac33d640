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

    protected override void Update()
    {
        var line = decideLineController;
        if (line.HasOnlineNotes)
        {
            RunWindow(line.thisLine.onlineNotes, line.thisLine.OnlineNotesLength, ref lastOnlineIndex, ariseOnlineNotes, endTimeAriseOnlineNotes, true);
        }
        if (line.HasOfflineNotes)
        {
            RunWindow(line.thisLine.offlineNotes, line.thisLine.OfflineNotesLength, ref lastOfflineIndex, ariseOfflineNotes, endTimeAriseOfflineNotes, false);
        }
    }

    private void RunWindow(Note[] chartNotes, int count, ref int fetchIndex, List<NoteController> live, List<NoteController> ends, bool isOnline)
    {
        count = Math.Min(count, chartNotes.Length);
        float d = decideLineController.currentDistance;
        int end = PlayfieldSearch.FloorBelow(chartNotes, count, FetchWindow + d);
        for (int i = fetchIndex; i < end; i++)
        {
            Fetch(chartNotes[i], isOnline, live, ends);
        }
        fetchIndex = end;

        if (live.Count == 0)
        {
            return;
        }

        int liveCount = live.Count;
        for (int i = 0; i < liveCount; i++)
        {
            live[i].NoteHoldArise();
        }

        var progress = ProgressManager.Instance;
        int n = PlayfieldSearch.HitBefore(live, progress.CurrentTime + 0.00001);
        for (int i = n - 1; i >= 0; i--)
        {
            if (i < live.Count)
            {
                live[i].PassHitTime(progress.CurrentTime);
            }
        }

        int m = PlayfieldSearch.EndedBy(ends, (float)progress.CurrentTime);
        for (int i = 0; i < m && ends.Count > 0; i++)
        {
            var note = ends[0];
            ends.RemoveAt(0);
            RemoveNote(live, note);
            note.ReturnPool();
            decideLineController.ReturnNote(note, note.thisNote.noteType, isOnline);
        }
    }

    private void Fetch(Note chartNote, bool isOnline, List<NoteController> live, List<NoteController> ends)
    {
        var line = decideLineController;
        var note = line.GetNote(chartNote.noteType, isOnline);
        note.thisNote = chartNote;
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
