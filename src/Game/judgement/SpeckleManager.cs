using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Controller;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using UtilityCode.Algorithm;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// Touch tracking of the gameplay scene. Each frame it feeds every touch into its <see cref="Speckle"/>, finds the
/// judge lines whose band holds the touch, collects their notes near their hit time (sorted by hit time) and hands
/// each to the judge call that fits the touch's phase and the note's kind. Disabled while paused and under autoplay.
/// </summary>
public class SpeckleManager : SceneSingleton<SpeckleManager>
{
    /// <summary>Candidate window around a note's hit time, seconds.</summary>
    public const double CandidateWindow = 0.15;

    /// <summary>One per trackable touch; length <c>maxSpeckleCount</c>.</summary>
    public Speckle[] speckles = [];

    /// <summary>Every judge line with notes, in registration order (lines register when they are set up).</summary>
    public List<LineNoteController> allLineNoteControllers = new(64);

    /// <summary>Scratch: lines whose band holds the current touch.</summary>
    public List<LineNoteController> isInRangeLine = new(64);

    /// <summary>Scratch: candidate notes for the current touch, sorted by hit time.</summary>
    public List<NoteController> waitNote = new(128);

    /// <summary>Cached number of registered lines; −1 until first read.</summary>
    public int lineNoteControllerCount = -1;

    /// <summary>Whether the judgement log is written (<see cref="TouchTrackerConfig.logJudgements"/>).</summary>
    public bool logJudgements;

    private bool clockLogged;

    /// <summary>The number of registered lines, taken the first time it is read.</summary>
    public int LineNoteControllerCount
    {
        get
        {
            if (lineNoteControllerCount < 0)
            {
                lineNoteControllerCount = allLineNoteControllers.Count;
            }
            return lineNoteControllerCount;
        }
    }

    protected override void OnAwake()
    {
        logJudgements = Framebeat.Engine.Configuration.Config.Load<TouchTrackerConfig>().logJudgements;
        var values = ValueManager.Instance;
        if (values is null)
        {
            Debug.LogError("SpeckleManager: the gameplay tuning values are missing; no touch is tracked.");
        }
        int count = values is null ? 0 : Math.Max(0, values.maxSpeckleCount);
        int ringLength = values is null ? 2 : (int)(values.fingerSavePosition * values.currentTargetFPS);
        if (ringLength < 2)
        {
            Debug.LogError($"SpeckleManager: fingerSavePosition × currentTargetFPS gives {ringLength} touch samples; at least 2 are needed, 2 are used.");
            ringLength = 2;
        }
        speckles = new Speckle[count];
        for (int i = 0; i < count; i++)
        {
            speckles[i] = new Speckle(default, TouchPhase.Canceled, 0f, 0, new System.Numerics.Vector2[ringLength], 0, false);
        }
    }

    /// <summary>
    /// Feeds and judges every touch of this frame, in touch order; touches beyond the tracked count are ignored. The
    /// play loop does the same through <see cref="FeedAndJudge"/>, with the touches of the frame recorded (or, watching a
    /// replay, taken from the record).
    /// </summary>
    public void UpdateTouch()
    {
        BeginFrame();
        int touchCount = Math.Min(Input.touchCount, speckles.Length);
        for (int k = 0; k < touchCount; k++)
        {
            speckles[k].SetCurrentTouch(Input.GetTouch(k), k);
            JudgeTouch(k);
        }
    }

    /// <summary>Once a frame, before the frame's touches: the placement log once the clock runs (with the judgement log on).</summary>
    public void BeginFrame()
    {
        if (logJudgements && !clockLogged)
        {
            LogPlacement();
        }
    }

    /// <summary>
    /// Feeds touch <paramref name="k"/> of a frame, at world position <paramref name="world"/> with the platform's
    /// phase, into its speckle at the current chart time and hands it to the notes under it.
    /// </summary>
    public void FeedAndJudge(int k, System.Numerics.Vector2 world, TouchPhase phase)
    {
        var values = ValueManager.Instance;
        float deltaRange = values is null ? 0f : values.flickRange;
        float now = (float)(ProgressManager.Instance?.CurrentTime ?? 0);
        speckles[k].Feed(world, phase, k, now, deltaRange);
        JudgeTouch(k);
    }

    /// <summary>Every speckle as it was made (never used, its history empty): a play restarted part-way starts its touches afresh.</summary>
    public void ResetSpeckles()
    {
        for (int i = 0; i < speckles.Length; i++)
        {
            var path = speckles[i].movePath;
            Array.Clear(path);
            speckles[i] = new Speckle(default, TouchPhase.Canceled, 0f, 0, path, 0, false);
        }
    }

    // Once the clock runs: where each line lies on the screen, and the clock's start on the monotonic clock.
    private void LogPlacement()
    {
        double t = ProgressManager.Instance?.CurrentTime ?? 0;
        var camera = CameraController.PlayCamera ?? Framebeat.Engine.Rendering.Camera.main;
        if (t <= 0 || camera is null)
        {
            return;
        }
        long now = Stopwatch.GetTimestamp();
        clockLogged = true;
        for (int i = 0; i < allLineNoteControllers.Count; i++)
        {
            var line = allLineNoteControllers[i].transform;
            var origin = camera.WorldToScreenPoint(line.TransformPoint(System.Numerics.Vector3.Zero));
            var unit = camera.WorldToScreenPoint(line.TransformPoint(System.Numerics.Vector3.UnitX)) - origin;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "touch: line {0} origin {1:0.0} {2:0.0} unit {3:0.00} {4:0.00} screen {5} {6}",
                i, origin.X, origin.Y, unit.X, unit.Y, camera.pixelWidth, camera.pixelHeight));
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "touch: clock {0:0.000000} mono {1} frequency {2}", t, now, Stopwatch.Frequency));
    }

    /// <summary>Collects the candidates of touch <paramref name="k"/> and dispatches them by its phase.</summary>
    internal void JudgeTouch(int k)
    {
        isInRangeLine.Clear();
        waitNote.Clear();
        var position = speckles[k].CurrentPosition;
        int lineCount = Math.Min(LineNoteControllerCount, allLineNoteControllers.Count);
        for (int i = 0; i < lineCount; i++)
        {
            var line = allLineNoteControllers[i];
            if (line.SpeckleInThisLine(position))
            {
                isInRangeLine.Add(line);
            }
        }
        for (int i = 0; i < isInRangeLine.Count; i++)
        {
            var line = isInRangeLine[i];
            FindNotes(line.ariseOnlineNotes, waitNote);
            FindNotes(line.ariseOfflineNotes, waitNote);
        }
        for (int j = 0; j < waitNote.Count; j++)
        {
            switch (speckles[k].Phase)
            {
                case TouchPhase.Stationary:
                    StationaryJudge(k, j);
                    break;
                case TouchPhase.Moved:
                    MovedJudge(k, j);
                    break;
                case TouchPhase.Began:
                    BeganJudge(k, j);
                    break;
            }
        }
    }

    /// <summary>
    /// Inserts the notes of <paramref name="needFindNotes"/> that are candidates now (from 0.15 s before their hit time
    /// until 0.15 s after it, a hold until its end) into <paramref name="waitNotes"/>, keeping it sorted by hit time;
    /// among equal hit times the note inserted last stands first.
    /// </summary>
    public static void FindNotes(List<NoteController> needFindNotes, List<NoteController> waitNotes)
    {
        ArgumentNullException.ThrowIfNull(needFindNotes);
        ArgumentNullException.ThrowIfNull(waitNotes);
        double t = ProgressManager.Instance.CurrentTime;
        int a = FirstNotPassed(needFindNotes, t);
        int b = FirstNotArrived(needFindNotes, t);
        for (int i = a; i < b; i++)
        {
            var note = needFindNotes[i];
            waitNotes.Insert(FirstAtOrAfter(waitNotes, note.thisNote.hitTime), note);
        }
    }

    // First index whose note has t − HoldTime ≤ hitTime; the list has t − HoldTime > hitTime on a prefix.
    private static int FirstNotPassed(List<NoteController> notes, double t) => PlayfieldSearch.CountLeading(notes, new Passed(t));

    // First index whose note has hitTime ≥ t + 0.15.
    private static int FirstNotArrived(List<NoteController> notes, double t) => PlayfieldSearch.CountLeading(notes, new Arrived(t));

    private readonly struct Passed(double t) : PlayfieldSearch.INoteTest
    {
        public bool Holds(Note note) => t - note.HoldTime > note.hitTime;
    }

    private readonly struct Arrived(double t) : PlayfieldSearch.INoteTest
    {
        public bool Holds(Note note) => t + CandidateWindow > note.hitTime;
    }

    // First index whose hit time is ≥ hitTime.
    private static int FirstAtOrAfter(List<NoteController> notes, float hitTime) => PlayfieldSearch.CountLeading(notes, new Before(hitTime));

    private readonly struct Before(float hitTime) : PlayfieldSearch.INoteTest
    {
        public bool Holds(Note note) => hitTime > note.hitTime;
    }

    /// <summary>A beginning touch judges the first unjudged candidate in range that takes a tap (not Drag, not Flick).</summary>
    public void BeganJudge(int k, int j)
    {
        var n = waitNote[j];
        if (speckles[k].isUsed || n.isJudged)
        {
            return;
        }
        if (n.thisNote.noteType is NoteType.Drag or NoteType.Flick)
        {
            return;
        }
        var position = speckles[k].CurrentPosition;
        if (n.IsinRange(position))
        {
            speckles[k].isUsed = true;
            if (logJudgements)
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "touch: judged {0} hit {1:0.000} at {2:0.000} mono {3}",
                    n.thisNote.noteType, n.thisNote.hitTime, ProgressManager.Instance.CurrentTime, Stopwatch.GetTimestamp()));
            }
            n.Judge(ProgressManager.Instance.CurrentTime, TouchPhase.Began, speckles[k].FlickDirection);
        }
    }

    /// <summary>A moving touch reaches Hold, Drag, Flick and full-flick candidates in range.</summary>
    public void MovedJudge(int k, int j)
    {
        var n = waitNote[j];
        if (n.thisNote.noteType is NoteType.Tap or NoteType.Point)
        {
            return;
        }
        if (n.IsinRange(speckles[k].CurrentPosition))
        {
            n.Judge(ProgressManager.Instance.CurrentTime, TouchPhase.Moved, speckles[k].FlickDirection);
        }
    }

    /// <summary>A resting touch reaches Hold and Drag candidates in range.</summary>
    public void StationaryJudge(int k, int j)
    {
        var n = waitNote[j];
        if (n.thisNote.noteType is not (NoteType.Hold or NoteType.Drag))
        {
            return;
        }
        if (n.IsinRange(speckles[k].CurrentPosition))
        {
            n.Judge(ProgressManager.Instance.CurrentTime, TouchPhase.Stationary, speckles[k].FlickDirection);
        }
    }
}
