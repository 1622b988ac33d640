using System.Numerics;
using Controller;
using Data.ArchiveData;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Persistent;
using UtilityCode.Singleton;

namespace Manager;

/// <summary>
/// The play's one update: it moves the playfield and the judgement through the chart time of each frame in time order,
/// so that what a play judges depends on the times of its touches and of its notes alone, not on the frame rate or on
/// the order the scene's parts happen to run in. Each frame, at the frame's chart time t:
/// <list type="number">
/// <item>the frame's touches (live, recorded into <see cref="Record"/>; or, watching a replay, every recorded frame up to
/// t, each at its own time): first everything due before the touches' time is done, then the boxes and lines are put
/// where the chart has them at that time, then each touch is fed to the touch tracker and judged;</item>
/// <item>everything due up to t is done, line by line in the order of the times it is due at (<see
/// cref="LineNoteController.NextDue"/>: notes returned at their end, marked drags reported at their hit time, holds
/// missed, and under autoplay every note taken at its hit time);</item>
/// <item>the boxes and lines are put where the chart has them at t and every line's window is stepped at t.</item>
/// </list>
/// The same input at the same chart times therefore gives the same judgements, score and combo at any frame rate, and a
/// play can be started, restarted or moved to any time (<see cref="Restart"/>, <see cref="SeekTo"/>).
/// </summary>
public class PlayLoop : SceneSingleton<PlayLoop>
{
    /// <summary>Bytes of input record made room for per second of the chart before the play (about 60 frames of two fingers).</summary>
    public const int RecordBytesPerSecond = 1024;

    /// <summary>The input of this play (of the current pass of a practice loop), as the touch tracker took it.</summary>
    public readonly InputRecord Record = new();

    /// <summary>The rate the play is played at (chart seconds per real second): the play speed of the play or of the recorded one.</summary>
    public float playRate = 1f;

    /// <summary>While true no hit sound, hit effect or ripple is started (a seek running the play through many notes at once).</summary>
    public bool silent;

    /// <summary>Under autoplay every note is taken at its hit time; fixed when the play begins.</summary>
    public bool autoplay;

    private InputRecord? watching;
    private InputRecord.Reader reader;
    private bool ready;
    private double judgedTo = double.NegativeInfinity;
    private double posedAt = double.NaN;
    private double[] dues = [];
    private bool faultLogged;

    /// <summary>For each place of a frame's touch list: the kind of input of its latest touch (see <see cref="KindOf"/>) and how many frames it has been fed since it began.</summary>
    public readonly byte[] SlotKind = new byte[InputRecord.MaxTouches];
    public readonly int[] SlotFrames = new int[InputRecord.MaxTouches];

    // The touches of the frame being judged.
    private readonly Vector2[] groupWorld = new Vector2[InputRecord.MaxTouches];
    private readonly TouchPhase[] groupPhase = new TouchPhase[InputRecord.MaxTouches];
    private readonly byte[] groupKind = new byte[InputRecord.MaxTouches];

    /// <summary>The hit sounds and effects are held back (see <see cref="silent"/>).</summary>
    public static bool Silent => Instance is { silent: true };

    /// <summary>The rate the play is played at; 1 without a play.</summary>
    public static float PlayRate => Instance is { } loop ? loop.playRate : 1f;

    /// <summary>The record being replayed, or null in a live play.</summary>
    public InputRecord? Watching => watching;

    /// <summary>Chart time up to which everything due has been done.</summary>
    public double JudgedTo => judgedTo;

    /// <summary>True once the boxes exist and the loop has begun stepping them.</summary>
    public bool Ready => ready;

    /// <summary>Replays <paramref name="record"/> instead of taking live input (before the play begins).</summary>
    public void Watch(InputRecord record)
    {
        watching = record ?? throw new ArgumentNullException(nameof(record));
        reader = new InputRecord.Reader(record);
    }

    /// <summary>
    /// The play shows and judges only the notes whose hit time lies in [<paramref name="judgeFrom"/>,
    /// <paramref name="judgeUntil"/>), starting with the clock at <paramref name="from"/>: a play started part-way.
    /// Takes effect when the play begins (before) or at once.
    /// </summary>
    public void StartAt(double from, float judgeFrom, float judgeUntil)
    {
        startFrom = from;
        this.judgeFrom = judgeFrom;
        this.judgeUntil = judgeUntil;
        hasStart = true;
        if (ready)
        {
            Restart(from, judgeFrom, judgeUntil);
        }
        else
        {
            ProgressManager.Instance?.JumpTo(from);
        }
    }

    private bool hasStart;
    private double startFrom;
    private float judgeFrom = float.NegativeInfinity;
    private float judgeUntil = float.PositiveInfinity;

    /// <summary>
    /// Chart time at which the notes shown are done with: the latest end of a note of the start's range (−infinity when
    /// the range holds none). Set when the play starts or restarts.
    /// </summary>
    public double LastNoteEnd { get; private set; } = double.NegativeInfinity;

    /// <summary>Chart time at which a pass of the play is over (a practice section's end); infinity for none.</summary>
    public double passEnd = double.PositiveInfinity;

    /// <summary>Raised once per pass, in the frame whose time reaches <see cref="passEnd"/>, after that frame's judgement.</summary>
    public event Action? PassEnded;

    private bool passEndRaised;

    /// <summary>The notes shown and judged start at this hit time (−infinity: all).</summary>
    public float JudgeFrom => judgeFrom;

    /// <summary>The notes shown and judged end before this hit time (+infinity: all).</summary>
    public float JudgeUntil => judgeUntil;

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        var settings = PlaySettings.Current;
        playRate = settings.playSpeed > 0 ? settings.playSpeed : 1f;
        autoplay = settings.autoPlay;
        if (MusicPackData.Instance?.plan is { } plan)
        {
            playRate = plan.rate > 0 ? plan.rate : 1f;
            // A practice keeps the song's pitch at its rate unless it asks otherwise; a replay always does.
            KeepPitch = plan.keepPitch || plan.record is not null;
            if (plan.record is not null)
            {
                Watch(plan.record);
                watchSpeed = Math.Clamp(plan.watchSpeed, MinWatchSpeed, MaxWatchSpeed);
            }
            if (plan.startFrom != 0 || !float.IsNegativeInfinity(plan.judgeFrom) || !float.IsPositiveInfinity(plan.judgeUntil))
            {
                StartAt(plan.startFrom, plan.judgeFrom, plan.judgeUntil);
            }
        }
    }

    /// <summary>The slowest and the fastest a replay is watched.</summary>
    public const float MinWatchSpeed = 0.25f;
    public const float MaxWatchSpeed = 2f;

    /// <summary>Whether the song keeps its pitch at a rate other than 1 (a practice or a replay; a play at another speed changes it).</summary>
    public bool KeepPitch { get; private set; }

    /// <summary>How fast a replay is watched (1 in a play).</summary>
    public float watchSpeed = 1f;

    /// <summary>The rate the clock runs at: the play's rate, times the watching speed of a replay.</summary>
    public float ClockRate => playRate * (watching is null ? 1f : watchSpeed);

    protected override void Update()
    {
        var progress = ProgressManager.Instance;
        if (progress is null)
        {
            return;
        }
        if (!ready)
        {
            if (!Prepare())
            {
                return;
            }
        }
        Frame(progress.CurrentTime, takeInput: true);
    }

    // The playfield is ready once the driver has built every box and switched their root on.
    private bool Prepare()
    {
        var root = AssetManager.Instance?.box;
        var speckles = SpeckleManager.Instance;
        if (root is null || !root.gameObject.activeSelf || speckles is null || GameController.Instance is null)
        {
            return false;
        }
        ready = true;
        if (watching is not null)
        {
            autoplay = false;
        }
        dues = new double[speckles.allLineNoteControllers.Count];
        float length = AssetManager.Instance?.metaData?.musicLength ?? 0f;
        Record.Reserve((int)Math.Clamp((length + 10f) * RecordBytesPerSecond, 4096f, 64f * 1024 * 1024));
        if (hasStart)
        {
            Restart(startFrom, judgeFrom, judgeUntil);
        }
        return true;
    }

    /// <summary>
    /// One frame at chart time <paramref name="t"/>: the frame's touches (with <paramref name="takeInput"/>: live ones; the
    /// record's are always taken), what is due, the playfield placed and stepped.
    /// </summary>
    private void Frame(double t, bool takeInput)
    {
        var progress = ProgressManager.Instance;
        progress.Hold(true);
        try
        {
            Step(t, takeInput);
        }
        finally
        {
            progress.Hold(false);
        }
    }

    private void Step(double t, bool takeInput)
    {
        var progress = ProgressManager.Instance;
        var speckles = SpeckleManager.Instance;
        if (watching is not null)
        {
            long until = ProgressManager.ToTicks(t);
            while (reader.HasNext && reader.PeekTicks <= until)
            {
                if (!reader.Next())
                {
                    break;
                }
                int count = Math.Min(reader.Count, speckles.speckles.Length);
                for (int i = 0; i < count; i++)
                {
                    groupWorld[i] = new Vector2(InputRecord.FromSteps(reader.X[i]), InputRecord.FromSteps(reader.Y[i]));
                    groupPhase[i] = reader.Phases[i];
                    groupKind[i] = reader.Kinds[i];
                }
                JudgeTouches(ProgressManager.FromTicks(reader.Ticks), count);
            }
        }
        else if (takeInput && speckles is { isActiveAndEnabled: true })
        {
            speckles.BeginFrame();
            int count = Math.Min(Math.Min(Input.touchCount, speckles.speckles.Length), InputRecord.MaxTouches);
            if (count > 0)
            {
                Record.BeginFrame(ProgressManager.ToTicks(t), count);
                for (int i = 0; i < count; i++)
                {
                    var touch = Input.GetTouch(i);
                    var world = Speckle.WorldOf(touch.position);
                    groupWorld[i] = world;
                    groupPhase[i] = touch.phase;
                    groupKind[i] = KindOf(touch);
                    Record.AddTouch(touch.phase, groupKind[i], InputRecord.ToSteps(world.X), InputRecord.ToSteps(world.Y));
                }
                JudgeTouches(t, count);
            }
        }
        AdvanceTo(t, inclusive: true);
        PoseAt(t);
        progress.Step(t);
        var lines = speckles.allLineNoteControllers;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.isActiveAndEnabled)
            {
                line.Step(t, autoplay);
            }
        }
        if (t >= passEnd && !passEndRaised)
        {
            passEndRaised = true;
            PassEnded?.Invoke();
        }
    }

    /// <summary>The kind of input a touch came from, as the record keeps it: 0 touch screen, 1 mouse, 2 key, 3 gamepad.</summary>
    public static byte KindOf(Touch touch) => touch.playOnly ? (byte)2 : (byte)0;

    // One frame's touches at chart time t: what is due before them, the playfield at t, then each touch judged.
    private void JudgeTouches(double t, int count)
    {
        var progress = ProgressManager.Instance;
        var speckles = SpeckleManager.Instance;
        AdvanceTo(t, inclusive: false);
        PoseAt(t);
        progress.Step(t);
        for (int k = 0; k < count; k++)
        {
            SlotKind[k] = groupKind[k];
            SlotFrames[k] = groupPhase[k] == TouchPhase.Began ? 1 : SlotFrames[k] + 1;
            speckles.FeedAndJudge(k, groupWorld[k], groupPhase[k]);
        }
    }

    /// <summary>
    /// Does everything due on the lines up to chart time <paramref name="t"/> (or only what is due before it), one line
    /// at a time at the time it is due, earliest first; lines due at the same time go in the order they were registered.
    /// </summary>
    private void AdvanceTo(double t, bool inclusive)
    {
        var progress = ProgressManager.Instance;
        var lines = SpeckleManager.Instance.allLineNoteControllers;
        if (dues.Length < lines.Count)
        {
            dues = new double[lines.Count];
        }
        progress.Step(t);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.isActiveAndEnabled)
            {
                line.FetchAt(t);
                dues[i] = line.NextDue(autoplay);
            }
            else
            {
                dues[i] = double.PositiveInfinity;
            }
        }
        int stalled = 0;
        while (true)
        {
            int best = -1;
            double due = double.PositiveInfinity;
            for (int i = 0; i < lines.Count; i++)
            {
                if (dues[i] < due)
                {
                    due = dues[i];
                    best = i;
                }
            }
            if (best < 0 || due > t || (!inclusive && due >= t))
            {
                break;
            }
            progress.Step(due);
            lines[best].Step(due, autoplay);
            double next = lines[best].NextDue(autoplay);
            // A full flick under autoplay takes two steps at one time (press, then complete); more means a fault.
            if (next <= due && ++stalled > 8)
            {
                if (!faultLogged)
                {
                    faultLogged = true;
                    Debug.LogError($"PlayLoop: a note of line {best} stays due at {due:0.000000} s; the line is left until the next frame.");
                }
                next = double.PositiveInfinity;
            }
            else if (next > due)
            {
                stalled = 0;
            }
            dues[best] = next;
        }
        judgedTo = Math.Max(judgedTo, t);
        progress.Step(t);
    }

    /// <summary>Puts every box and line where the chart has them at <paramref name="t"/> (once per time).</summary>
    private void PoseAt(double t)
    {
        if (t == posedAt)
        {
            return;
        }
        posedAt = t;
        var boxes = GameController.Instance.boxes;
        for (int i = 0; i < boxes.Count; i++)
        {
            if (boxes[i].isActiveAndEnabled)
            {
                boxes[i].Step((float)t);
            }
        }
        var lines = SpeckleManager.Instance.allLineNoteControllers;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.isActiveAndEnabled)
            {
                line.decideLineController.Scroll(t);
            }
        }
    }

    /// <summary>
    /// The replay of the live play that has just ended (its input, result and plan), kept in the selection for the results
    /// screen; nothing for an autoplay or a replay being watched.
    /// </summary>
    public void KeepReplay()
    {
        var selection = MusicPackData.Instance;
        if (selection is null || watching is not null || autoplay || selection.hits.autoPlay || selection.chartData is null || selection.metaData is null)
        {
            return;
        }
        selection.replay = Replay.Of(selection.chartData, selection.metaData, selection.currentHard, selection.score, selection.judgements, Record, selection.plan);
    }

    /// <summary>
    /// Starts the play again at chart time <paramref name="from"/>, showing and judging only the notes whose hit time lies
    /// in [<paramref name="judgeFrom"/>, <paramref name="judgeUntil"/>): every note in view goes back unscored, the boxes
    /// start again from the template, the touches afresh, the score, the timing and the judgement log from nothing, the
    /// input record (live) from empty or (watching) from its start, the clock and the music at <paramref name="from"/>.
    /// The playfield shows the new time at once.
    /// </summary>
    public void Restart(double from, float judgeFrom, float judgeUntil)
    {
        this.judgeFrom = judgeFrom;
        this.judgeUntil = judgeUntil;
        var speckles = SpeckleManager.Instance;
        var lines = speckles.allLineNoteControllers;
        for (int i = 0; i < lines.Count; i++)
        {
            lines[i].Clear(judgeFrom, judgeUntil);
        }
        var boxes = GameController.Instance.boxes;
        for (int i = 0; i < boxes.Count; i++)
        {
            boxes[i].ResetToTemplate();
        }
        speckles.ResetSpeckles();
        KeyFingerManager.Instance?.Forget();
        ResetScore();
        passEndRaised = false;
        if (watching is null)
        {
            Record.Clear();
        }
        else
        {
            reader.Reset();
        }
        judgedTo = double.NegativeInfinity;
        posedAt = double.NaN;
        var progress = ProgressManager.Instance;
        SetNoteTotals();
        progress.JumpTo(from);
        if (ready)
        {
            Frame(progress.CurrentTime, takeInput: false);
        }
    }

    /// <summary>
    /// Moves the play to chart time <paramref name="t"/>: forward, by doing at once everything up to t (the touches of a
    /// replay included); backward, by starting again from <paramref name="from"/> and doing everything up to t. Either
    /// way without hit sounds or effects, and with the same judgements a play at any frame rate reaches at t.
    /// </summary>
    public void SeekTo(double t, double from)
    {
        bool wasSilent = silent;
        silent = true;
        try
        {
            if (t < judgedTo)
            {
                Restart(from, judgeFrom, judgeUntil);
            }
            var progress = ProgressManager.Instance;
            progress.JumpTo(t);
            if (ready)
            {
                Frame(progress.CurrentTime, takeInput: false);
            }
        }
        finally
        {
            silent = wasSilent;
        }
    }

    // The score record, its timing and judgement log start again; the note totals stay (the play's notes, as counted when it began).
    private static void ResetScore()
    {
        var selection = MusicPackData.Instance;
        if (selection is null)
        {
            return;
        }
        var g = selection.score;
        int tap = g.tapCount, hold = g.holdCount, drag = g.dragCount, flick = g.flickCount, full = g.fullFlickCount, point = g.pointCount;
        g.Reset();
        (g.tapCount, g.holdCount, g.dragCount, g.flickCount, g.fullFlickCount, g.pointCount) = (tap, hold, drag, flick, full, point);
        selection.hits.Restart();
        selection.judgements.Reset(0);
        UIManager.Instance?.ChangeComboAndScoreText(0, 0f, float.NaN);
    }

    // The latest end among the notes of a line's list whose hit time lies in the start's range.
    private double LastEnd(Data.ChartData.Note[] notes, int count)
    {
        double end = double.NegativeInfinity;
        for (int n = 0; n < count && n < notes.Length; n++)
        {
            float hit = notes[n].hitTime;
            if (hit >= judgeFrom && hit < judgeUntil)
            {
                end = Math.Max(end, notes[n].EndTime);
            }
        }
        return end;
    }

    // The score record's note totals: the notes the play shows (those of the start's range, on every registered line).
    private void SetNoteTotals()
    {
        var selection = MusicPackData.Instance;
        if (selection is null)
        {
            return;
        }
        Span<int> totals = stackalloc int[6];
        var lines = SpeckleManager.Instance.allLineNoteControllers;
        double lastEnd = double.NegativeInfinity;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].decideLineController.thisLine;
            if (line is null)
            {
                continue;
            }
            GameController.CountNotes(line.onlineNotes, line.OnlineNotesLength, judgeFrom, judgeUntil, totals);
            GameController.CountNotes(line.offlineNotes, line.OfflineNotesLength, judgeFrom, judgeUntil, totals);
            lastEnd = Math.Max(lastEnd, LastEnd(line.onlineNotes, line.OnlineNotesLength));
            lastEnd = Math.Max(lastEnd, LastEnd(line.offlineNotes, line.OfflineNotesLength));
        }
        LastNoteEnd = lastEnd;
        var g = selection.score;
        (g.tapCount, g.holdCount, g.dragCount, g.flickCount, g.fullFlickCount, g.pointCount) = (totals[0], totals[1], totals[2], totals[3], totals[4], totals[5]);
        g.delta = -1f;
    }
}
