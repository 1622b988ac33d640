using System.Runtime.CompilerServices;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Animation;
using UtilityCode.ObjectPool;

namespace Controller;

/// <summary>
/// How many copies each pool of a play needs at most, worked out from the chart before the play so that the pools are
/// filled while the scene is built and no copy is made while it runs. Note pools: the most notes of a kind on a side of
/// a line in view together, from the times the note window fetches them (the line's scroll curve walked in small steps)
/// to their end times. Hit effects, hit sounds, ripples (per box) and chart texts: the most of them started within one
/// lifetime, hits taken up to 0.15 s early or late, a held hold repeating its effect. Every bound is widened by one long
/// frame. The sizes are a bound, not a promise: a pool still grows when a play needs more (a chart whose scroll curve
/// goes back, a finger pressing a hold again and again), and the copies made up front stop at a configured limit.
/// </summary>
public sealed class PoolPlan
{
    public const int Kinds = 7;

    /// <summary>Seconds each feedback stays out (game time).</summary>
    private const float EffectLife = 0.6f, SoundLife = 0.5f, RippleLife = 1.1f;

    /// <summary>How far from its hit time a note can be taken, either way (chart seconds).</summary>
    private const float TakeSpread = 0.15f;

    /// <summary>Steps of the walk along the scroll curves (chart seconds), and the most steps on one side of a line (longer walks take longer steps).</summary>
    private const float Step = 1f / 60f;
    private const int MaxSteps = 200_000;

    private static readonly ConditionalWeakTable<ChartData, PoolPlan> Plans = new();

    private readonly Dictionary<Line, LinePoolSizes> lines = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Box, int> ripples = new(ReferenceEqualityComparer.Instance);

    private PoolPlan(PoolPlanSettings settings) => Settings = settings;

    public PoolPlanSettings Settings { get; }

    public int HitEffects { get; private set; }

    public int HitSounds { get; private set; }

    public int Texts { get; private set; }

    /// <summary>Copies the plan asks for in all; at most the copy limit.</summary>
    public int Copies { get; private set; }

    /// <summary>Copies the chart would need, before the limit.</summary>
    public int Needed { get; private set; }

    /// <summary>The note pools of <paramref name="line"/>, or null for a line the plan does not know.</summary>
    public LinePoolSizes? Line(Line line) => lines.GetValueOrDefault(line);

    /// <summary>Ripples of <paramref name="box"/> alive at once at most.</summary>
    public int Ripples(Box box) => ripples.GetValueOrDefault(box);

    /// <summary>True when the frame that builds the play makes every copy of the plan.</summary>
    public bool MadeAtFirst => Copies <= Settings.FirstFrameCopies;

    /// <summary>
    /// Sets a pool of the play to <paramref name="wanted"/> copies and makes them, or, when the whole plan is more than
    /// the first frame may make, the same share of them; the rest are made over the lead-in (<see cref="PlayPools.FillStep"/>).
    /// </summary>
    public void Fill(IObjectPool pool, int wanted)
    {
        ArgumentNullException.ThrowIfNull(pool);
        pool.Want(wanted);
        int first = Settings.FirstFrameCopies;
        pool.Reserve(MadeAtFirst ? wanted : (int)((long)wanted * Math.Max(0, first) / Copies));
    }

    /// <summary>The plan of <paramref name="chart"/> for <paramref name="settings"/>: the one worked out before (on the loading thread) or a new one.</summary>
    public static PoolPlan For(ChartData chart, PoolPlanSettings settings)
    {
        ArgumentNullException.ThrowIfNull(chart);
        if (Plans.TryGetValue(chart, out var plan) && plan.Settings == settings)
        {
            return plan;
        }
        plan = Compute(chart, settings);
        Plans.AddOrUpdate(chart, plan);
        return plan;
    }

    /// <summary>
    /// Works out the plan of a chart just read, on the thread that read it, and keeps it for <see cref="For"/>; returns
    /// <paramref name="read"/>. A plan that cannot be worked out is logged and left to the scene (which tries again).
    /// </summary>
    public static ChartReadResult PrepareFor(ChartReadResult read, PoolPlanSettings settings)
    {
        if (read.IsValid && read.Chart is { } chart)
        {
            try
            {
                For(chart, settings);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Framebeat.Engine.Debug.LogError("pools: the sizes of the play's pools could not be worked out: " + e.Message);
            }
        }
        return read;
    }

    /// <summary>The plan of <paramref name="chart"/>, or none (the pools then grow as the play needs them) when it cannot be worked out.</summary>
    public static PoolPlan? TryFor(ChartData chart, PoolPlanSettings settings)
    {
        try
        {
            return For(chart, settings);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Framebeat.Engine.Debug.LogError("pools: the sizes of the play's pools could not be worked out; they grow during the play: " + e);
            return null;
        }
    }

    /// <summary>Works out the plan of <paramref name="chart"/> without keeping it.</summary>
    public static PoolPlan Compute(ChartData chart, PoolPlanSettings settings)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var plan = new PoolPlan(settings);
        float speed = settings.PlaySpeed > 0 && float.IsFinite(settings.PlaySpeed) ? settings.PlaySpeed : 1f;
        float slack = Math.Max(0f, settings.FrameSlack) * speed;
        float repeat = settings.HoldEffectInterval > 0 ? settings.HoldEffectInterval * speed : float.PositiveInfinity;
        var effects = new List<float>();
        var sounds = new List<float>();
        var boxRipples = new List<float>();
        bool effectHolds = false;
        foreach (var box in chart.boxes ?? [])
        {
            boxRipples.Clear();
            bool rippleHolds = false;
            var boxLines = box?.lines ?? [];
            for (int l = 0; l < boxLines.Length && l < settings.LinesPerBox; l++)
            {
                var line = boxLines[l];
                if (line?.far is null)
                {
                    continue;
                }
                var sizes = new LinePoolSizes();
                sizes.onlineInView = NotesInView(line.onlineNotes, line.OnlineNotesLength, line.far, slack, sizes.online);
                sizes.offlineInView = NotesInView(line.offlineNotes, line.OfflineNotesLength, line.far, slack, sizes.offline);
                plan.lines[line] = sizes;
                for (int side = 0; side < 2; side++)
                {
                    var notes = side == 0 ? line.onlineNotes : line.offlineNotes;
                    int count = Math.Min(side == 0 ? line.OnlineNotesLength : line.OfflineNotesLength, notes?.Length ?? 0);
                    for (int i = 0; i < count; i++)
                    {
                        var note = notes![i];
                        if (settings.HitSounds)
                        {
                            sounds.Add(note.hitTime);
                        }
                        bool common = (note.effect & NoteEffect.CommonEffect) != 0;
                        bool ripple = (note.effect & NoteEffect.Ripple) != 0;
                        if (common)
                        {
                            AddHits(effects, note, repeat);
                        }
                        if (ripple)
                        {
                            AddHits(boxRipples, note, repeat);
                        }
                        bool hold = note.noteType == NoteType.Hold;
                        effectHolds |= hold && common;
                        rippleHolds |= hold && ripple;
                    }
                }
            }
            int boxPeak = MostWithin(boxRipples, (RippleLife * speed) + (2 * TakeSpread) + slack);
            if (rippleHolds)
            {
                boxPeak += settings.HoldPresses;
            }
            plan.ripples[box!] = boxPeak;
        }
        plan.HitEffects = MostWithin(effects, (EffectLife * speed) + (2 * TakeSpread) + slack) + (effectHolds ? settings.HoldPresses : 0);
        plan.HitSounds = MostWithin(sounds, (SoundLife * speed) + (2 * TakeSpread) + slack);
        plan.Texts = TextsShown(chart.texts, speed, slack);
        plan.Limit(Math.Max(0, settings.CopyLimit));
        return plan;
    }

    /// <summary>The chart times at which a hit of <paramref name="note"/> shows a feedback: its hit time, and for a hold every repeat until its end.</summary>
    private static void AddHits(List<float> times, Note note, float repeat)
    {
        times.Add(note.hitTime);
        if (note.noteType != NoteType.Hold || !float.IsFinite(repeat))
        {
            return;
        }
        int repeats = (int)Math.Min(100_000f, Math.Max(0f, note.holdTime) / repeat);
        for (int k = 1; k <= repeats; k++)
        {
            times.Add(note.hitTime + k * repeat);
        }
    }

    /// <summary>
    /// Walks one side of a line as its note window does and counts the notes of each kind in view together: a note comes
    /// into view at the first step at which the window reaches its floor position (counted from the step before) and
    /// leaves at its end time (plus the slack). Returns the most notes in view on the side at once.
    /// </summary>
    private static int NotesInView(Note[]? notes, int count, AnimationCurve far, float slack, int[] perKind)
    {
        count = Math.Min(count, notes?.Length ?? 0);
        if (count <= 0)
        {
            return 0;
        }
        var floors = new float[count];
        float last = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            floors[i] = (float)Math.Round((double)far.Evaluate(notes![i].hitTime), 3, MidpointRounding.ToEven);
            last = Math.Max(last, notes[i].hitTime);
        }
        var starts = new List<float>[Kinds];
        var ends = new List<float>[Kinds];
        var allStarts = new List<float>(count);
        var allEnds = new List<float>(count);
        for (int k = 0; k < Kinds; k++)
        {
            starts[k] = new List<float>();
            ends[k] = new List<float>();
        }
        // The clock may start a little before 0 (a negative start delay); by the last hit time every note has been fetched.
        const float from = -2f;
        int fetched = 0;
        double span = Math.Max(last, 0f) - from;
        double step = Math.Max(Step, span / MaxSteps);
        int steps = double.IsFinite(span) ? (int)Math.Ceiling(span / step) + 2 : 0;
        float previous = (float)(from - step);
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)(from + s * step);
            float d = far.Evaluate((float)Math.Round((double)t, 3, MidpointRounding.ToEven));
            int end = FloorBelow(floors, LineNoteController.FetchWindow + d);
            for (int i = fetched; i < end; i++)
            {
                var note = notes![i];
                int k = (int)note.noteType;
                if ((uint)k >= Kinds)
                {
                    continue;
                }
                float leaves = Math.Max(previous, note.EndTime) + slack;
                starts[k].Add(previous);
                ends[k].Add(leaves);
                allStarts.Add(previous);
                allEnds.Add(leaves);
            }
            fetched = end;
            previous = t;
        }
        for (int k = 0; k < Kinds; k++)
        {
            perKind[k] = MostAtOnce(starts[k], ends[k]);
        }
        return MostAtOnce(allStarts, allEnds);
    }

    /// <summary>Number of leading floors below <paramref name="limit"/> (the note window's search).</summary>
    private static int FloorBelow(float[] floors, float limit)
    {
        int lo = -1, hi = floors.Length;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (floors[mid] < limit)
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

    /// <summary>The most intervals [start, end] that overlap at one moment; one that ends where another starts counts as overlapping.</summary>
    private static int MostAtOnce(List<float> starts, List<float> ends)
    {
        starts.Sort();
        ends.Sort();
        int most = 0, ended = 0;
        for (int i = 0; i < starts.Count; i++)
        {
            while (ended < ends.Count && ends[ended] < starts[i])
            {
                ended++;
            }
            most = Math.Max(most, i + 1 - ended);
        }
        return most;
    }

    /// <summary>The most of <paramref name="times"/> within any stretch of <paramref name="window"/> seconds.</summary>
    private static int MostWithin(List<float> times, float window)
    {
        times.Sort();
        int most = 0, first = 0;
        for (int i = 0; i < times.Count; i++)
        {
            while (times[i] - times[first] > window)
            {
                first++;
            }
            most = Math.Max(most, i - first + 1);
        }
        return most;
    }

    /// <summary>The most chart texts shown at once: each from its start time for its length in game time.</summary>
    private static int TextsShown(Text[]? texts, float speed, float slack)
    {
        if (texts is null || texts.Length == 0)
        {
            return 0;
        }
        var starts = new List<float>(texts.Length);
        var ends = new List<float>(texts.Length);
        foreach (var text in texts)
        {
            if (text is null)
            {
                continue;
            }
            starts.Add(text.startTime);
            ends.Add(text.startTime + (Math.Max(0f, text.endTime - text.startTime) * speed) + (2 * slack));
        }
        return MostAtOnce(starts, ends);
    }

    /// <summary>Sums the copies and, past <paramref name="limit"/>, scales every pool down by the same share.</summary>
    private void Limit(int limit)
    {
        long needed = (long)HitEffects + HitSounds + Texts;
        foreach (var sizes in lines.Values)
        {
            for (int k = 0; k < Kinds; k++)
            {
                needed += sizes.online[k] + sizes.offline[k];
            }
        }
        foreach (var n in ripples.Values)
        {
            needed += n;
        }
        Needed = (int)Math.Min(int.MaxValue, needed);
        if (needed <= limit)
        {
            Copies = Needed;
            return;
        }
        double share = (double)limit / needed;
        int Scale(int n) => (int)(n * share);
        long copies = 0;
        foreach (var sizes in lines.Values)
        {
            for (int k = 0; k < Kinds; k++)
            {
                copies += sizes.online[k] = Scale(sizes.online[k]);
                copies += sizes.offline[k] = Scale(sizes.offline[k]);
            }
        }
        foreach (var box in ripples.Keys.ToArray())
        {
            copies += ripples[box] = Scale(ripples[box]);
        }
        copies += HitEffects = Scale(HitEffects);
        copies += HitSounds = Scale(HitSounds);
        copies += Texts = Scale(Texts);
        Copies = (int)copies;
    }
}
