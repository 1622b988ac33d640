using System.Numerics;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Rendering;
using Manager;
using UtilityCode.ObjectPool;

namespace Controller;

/// <summary>
/// A judge line of a box: binds the chart line, computes the notes' floor positions once, owns one note pool
/// per kind for each side, and every frame scrolls the two note holders by the line's scroll distance.
/// </summary>
public class DecideLineController : Behaviour
{
    /// <summary>Number of note kinds, and of pools per side.</summary>
    public const int NoteKinds = 7;

    public AnimationCurve? canvasSpeed;
    public AnimationCurve canvasLocalOffset = null!;
    public Transform onlineNote = null!;
    public Transform offlineNote = null!;
    public List<ObjectPoolQueue<NoteController>> onlineNotes = new(NoteKinds);
    public List<ObjectPoolQueue<NoteController>> offlineNotes = new(NoteKinds);
    public SpriteRenderer? lineTexture;
    public BoxController box = null!;
    public LineNoteController lineNoteController = null!;
    public Line thisLine = null!;

    /// <summary>The scroll distance of the latest scrolling step; 0 before the first.</summary>
    public float currentDistance;

    /// <summary>The line's place among the lines registered with the touch tracker (−1: not registered).</summary>
    public int lineIndex = -1;

    /// <summary>True when the chart line has online notes (its cached count is above 0).</summary>
    public bool HasOnlineNotes { get; private set; }

    /// <summary>True when the chart line has offline notes.</summary>
    public bool HasOfflineNotes { get; private set; }

    /// <summary>The chart line; writing binds it (once, from the box's Init).</summary>
    public Line ThisLine
    {
        get => thisLine;
        set => Bind(value);
    }

    private void Bind(Line line)
    {
        thisLine = line ?? throw new ArgumentNullException(nameof(line));
        HasOnlineNotes = line.OnlineNotesLength > 0;
        HasOfflineNotes = line.OfflineNotesLength > 0;
        if (!HasOnlineNotes && !HasOfflineNotes)
        {
            SwitchOff();
            return;
        }
        var assets = AssetManager.Instance;
        var templates = assets.noteControllers;
        // Each pool is filled with the copies the chart can need at once on this line (none for a line the plan does not know).
        var plan = assets.poolPlan;
        var sizes = plan?.Line(line);
        onlineNotes.Clear();
        offlineNotes.Clear();
        for (int side = 0; side < 2; side++)
        {
            var pools = side == 0 ? onlineNotes : offlineNotes;
            for (int k = 0; k < NoteKinds; k++)
            {
                var pool = new ObjectPoolQueue<NoteController>(templates[k], 0, box.sortSeed, side == 0 ? onlineNote : offlineNote);
                if (sizes is not null)
                {
                    plan!.Fill(pool, sizes.Side(side == 0)[k]);
                }
                pools.Add(pool);
            }
        }
        if (sizes is not null)
        {
            lineNoteController.Reserve(sizes.onlineInView, sizes.offlineInView);
        }
        if (SpeckleManager.Instance is { } speckles)
        {
            lineIndex = speckles.allLineNoteControllers.Count;
            speckles.allLineNoteControllers.Add(lineNoteController);
        }
        canvasLocalOffset = line.far;
        canvasSpeed = line.career;
        SetFloorPositions(line.onlineNotes, line.OnlineNotesLength);
        SetFloorPositions(line.offlineNotes, line.OfflineNotesLength);
    }

    private void SetFloorPositions(Note[] notes, int count)
    {
        for (int i = 0; i < count && i < notes.Length; i++)
        {
            notes[i].hitFloorPosition = (float)Math.Round((double)canvasLocalOffset.Evaluate(notes[i].hitTime), 3, MidpointRounding.ToEven);
        }
    }

    /// <summary>Stops the per-frame work of this line and its note window: a line without notes, or without a chart line.</summary>
    public void SwitchOff()
    {
        enabled = false;
        if (lineNoteController is not null)
        {
            lineNoteController.enabled = false;
        }
    }

    /// <summary>An active note copy of <paramref name="noteType"/> from the pool of the given side.</summary>
    public NoteController GetNote(NoteType noteType, bool isOnlineNote)
        => (isOnlineNote ? onlineNotes : offlineNotes)[(int)noteType].PrepareNote();

    /// <summary>Gives a note copy back to its pool (deactivated, queued).</summary>
    public void ReturnNote(NoteController note, NoteType noteType, bool isOnlineNote)
        => (isOnlineNote ? onlineNotes : offlineNotes)[(int)noteType].ReturnNote(note);

    /// <summary>
    /// The world point where a note at <paramref name="positionX"/> meets this line, for the line's current
    /// placement. At a note's hit time this is where it should be touched.
    /// </summary>
    public Vector3 GetJudgePoint(float positionX) => transform.TransformPoint(new Vector3(positionX, 0, 0));

    /// <summary>The line's scroll distance at chart time <paramref name="t"/> (the time narrowed to float and rounded to 3 decimals).</summary>
    public float DistanceAt(double t)
    {
        float rounded = (float)Math.Round((double)(float)t, 3, MidpointRounding.ToEven);
        return canvasLocalOffset.Evaluate(rounded);
    }

    /// <summary>Scrolls the two note holders to the line's scroll distance at chart time <paramref name="t"/>.</summary>
    public void Scroll(double t)
    {
        float d = DistanceAt(t);
        currentDistance = d;
        if (HasOnlineNotes)
        {
            onlineNote.localPosition = new Vector3(0, -d, 0);
        }
        if (HasOfflineNotes)
        {
            offlineNote.localPosition = new Vector3(0, d, 0);
        }
    }
}
