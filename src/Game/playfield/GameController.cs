using System.Collections;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Tasks;
using NativeDialog = Framebeat.Engine.UI.NativeDialog;
using Manager;
using Newtonsoft.Json;
using Persistent;
using UtilityCode.Singleton;

namespace Controller;

/// <summary>
/// Drives one play: builds one box per chart box under the (inactive) box root (from the frame after its start, a few
/// a frame), activates the root, waits the lead-in, starts the play, and each frame watches for the end of the song to
/// start the exit, once.
/// </summary>
public class GameController : SceneSingleton<GameController>
{
    /// <summary>Seconds between building the boxes and the start of play.</summary>
    public const float LeadIn = 1.5f;

    /// <summary>How close to the song's length the clock must come for the play to end.</summary>
    public const float EndMargin = 0.1f;

    public bool isLoading;
    public List<Note> notes = new();

    /// <summary>The boxes built for the chart, in chart order.</summary>
    public readonly List<BoxController> boxes = new();

    /// <summary>Shows the shared background layer when the play is left; installed by the persistent canvas.</summary>
    public static Action? ShowSharedBackground { get; set; }

    /// <summary>Raised in the frame in which the end of the song was detected.</summary>
    public event Action onPlayEnded = static () => { };

    /// <summary>Chart time at which the end was detected; NaN before.</summary>
    public double EndDetectedAt { get; private set; } = double.NaN;

    private long underrunsAtStart;

    protected override void Start()
    {
        underrunsAtStart = Framebeat.Engine.Audio.AudioSettings.Mixer.UnderrunCount;
        StartCoroutine(StartPlay());
    }

    /// <summary>The play's line of audio underruns, written as the play's scene goes (nothing is written during the play).</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A play left during its lead-in lets the load's cushion go too.
        Framebeat.Engine.Audio.AudioSettings.Cushion(0);
        var meta = MusicPackData.Instance?.metaData;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "play: {0} {1} left: {2} audio underruns during the play",
            meta?.musicName, meta?.hard, Framebeat.Engine.Audio.AudioSettings.Mixer.UnderrunCount - underrunsAtStart));
    }

    private IEnumerator StartPlay()
    {
        isLoading = false;
        var assets = AssetManager.Instance;
        var chart = assets.chartData;
        if (chart is null)
        {
            yield break;
        }
        int order = ValueManager.Instance.noteRendererOrder;
        // The boxes are built from the frame after the one in which the scene woke and started, as many a frame as fit in
        // the scene system's frame budget (one at least), so that no single frame both starts the play and builds all of it.
        // They stay under the inactive root until the last one is built.
        double budget = EngineRuntime.Current.Scenes.StepBudget;
        yield return null;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < chart.boxes.Length; i++)
        {
            if (i > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalSeconds >= budget)
            {
                yield return null;
                began = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            var box = assets.boxController.Instantiate(assets.box);
            box.SetSortSeed(order * i);
            box.Init(chart.boxes[i]);
            boxes.Add(box);
        }
        LogWarnings(chart, assets.metaData, boxes.Count > 0 ? boxes[0].decideLineControllers.Length : null);
        UsePlayedNoteCounts(chart);
        assets.box.gameObject.SetActive(true);
        // The lead-in, as a wait of LeadIn seconds of game time. A plan too large for the first frame makes the rest of its
        // copies here, a share each frame and whatever is left at the end; then the engine's frame lists get room for all of
        // them, so the play that follows makes nothing.
        // The copies are all made by the lead-in's last leadInSettle seconds, which settle the play before it starts.
        float until = Time.time + LeadIn;
        float settle = until - Math.Clamp(Config.Load<Scenes.Gameplay.GameplayConfig>().leadInSettle, 0f, LeadIn);
        var plan = assets.poolPlan;
        bool filled = plan is null || plan.MadeAtFirst;
        if (filled)
        {
            PlayPools.Ready(transform);
        }
        while (Time.time < settle)
        {
            yield return null;
            if (!filled)
            {
                filled = PlayPools.FillStep(plan!.Settings.CopiesPerFrame);
            }
        }
        if (plan is not null && !plan.MadeAtFirst)
        {
            PlayPools.FillStep(int.MaxValue);
            PlayPools.Ready(transform);
        }
        Settle();
        while (Time.time < until)
        {
            yield return null;
        }
        var global = GlobalData.Instance;
        if (global is not null && global.ShowDialog)
        {
            // The play starts only once the notice is dismissed, whichever button closes it.
            NativeDialog.SetLabels("play.notice.confirm", "play.notice.cancel", "play.notice.cancel");
            NativeDialog.ShowMessage("nimra.title", "play.notice.message", _ =>
            {
                global.ShowDialog = false;
                var state = StateManager.Instance;
                if (state is not null)
                {
                    state.IsStart = true;
                }
            });
        }
        else
        {
            StateManager.Instance.IsStart = true;
        }
    }

    /// <summary>
    /// Every object of the play is made, and with it the garbage whose collections paused the sound thread while the
    /// output kept the load's cushion: the cushion goes and the output's queue plays back to its usual length, and its
    /// latency is measured afresh, before the start. (Collecting the young generations here as well held about 3 MiB
    /// more of committed heap through the play, for collections the play, which allocates nothing, does not cause.)
    /// </summary>
    private static void Settle() => Framebeat.Engine.Audio.AudioSettings.Cushion(0);

    protected override void Update()
    {
        float musicLength = MusicPackData.Instance?.metaData?.musicLength ?? AssetManager.Instance?.metaData?.musicLength ?? 0f;
        double t = ProgressManager.Instance.CurrentTime;
        // Written so that a song length that is not a number ends the play at once, like a length of 0,
        // instead of never ending it.
        if (!(musicLength - t > EndMargin) && !isLoading)
        {
            isLoading = true;
            EndDetectedAt = t;
            UIManager.Instance?.PlayComingOut();
            ShowSharedBackground?.Invoke();
            onPlayEnded();
        }
    }

    /// <summary>What the chart gets wrong that the play survives (the warnings "chart validate" gives too), one line each.</summary>
    private static void LogWarnings(ChartData chart, MetaData? meta, int? templateLines)
    {
        var warnings = ChartWarnings.Check(chart, templateLines);
        if (meta is not null)
        {
            warnings.AddRange(ChartWarnings.CheckMetaData(chart, meta, templateLines));
        }
        foreach (var warning in warnings)
        {
            Debug.LogWarning($"chart: {meta?.musicName} ({meta?.hard}): {warning}");
        }
    }

    /// <summary>
    /// Makes the score record's note totals those of the notes this play will hand out: the notes of every line
    /// that has a judge line in the box template, within each list's cached count. The totals come from the
    /// metadata when the scene starts; a chart that holds other notes than its metadata counts (an edited chart,
    /// a stale metadata file) would otherwise score past 1,000,000 or never reach it (its warnings say so).
    /// </summary>
    private void UsePlayedNoteCounts(ChartData chart)
    {
        var score = MusicPackData.Instance?.score;
        if (score is null)
        {
            return;
        }
        Span<int> played = stackalloc int[6];
        PlayedCounts(chart, boxes.Count > 0 ? boxes[0].decideLineControllers.Length : 0, played);
        ReadOnlySpan<int> stated = [score.tapCount, score.holdCount, score.dragCount, score.flickCount, score.fullFlickCount, score.pointCount];
        if (played.SequenceEqual(stated))
        {
            return;
        }
        score.tapCount = played[0];
        score.holdCount = played[1];
        score.dragCount = played[2];
        score.flickCount = played[3];
        score.fullFlickCount = played[4];
        score.pointCount = played[5];
        score.delta = -1f;
    }

    /// <summary>
    /// The notes a play hands out, by kind (tap, hold, drag, flick, full flick, point) into <paramref name="totals"/>:
    /// those of every line that has a judge line in the box template (every line when <paramref name="templateLines"/>
    /// is null), within each list's cached count.
    /// </summary>
    public static void PlayedCounts(ChartData chart, int? templateLines, Span<int> totals)
    {
        ArgumentNullException.ThrowIfNull(chart);
        foreach (var box in chart.boxes)
        {
            int bound = Math.Min(box.lines.Length, templateLines ?? int.MaxValue);
            for (int l = 0; l < bound; l++)
            {
                CountNotes(box.lines[l].onlineNotes, box.lines[l].OnlineNotesLength, totals);
                CountNotes(box.lines[l].offlineNotes, box.lines[l].OfflineNotesLength, totals);
            }
        }
    }

    /// <summary>Adds the first <paramref name="count"/> notes of <paramref name="notes"/> to the six totals (tap, hold, drag, flick, full flick, point).</summary>
    private static void CountNotes(Note[] notes, int count, Span<int> totals)
    {
        for (int n = 0; n < count && n < notes.Length; n++)
        {
            switch (notes[n].noteType)
            {
                case NoteType.Tap: totals[0]++; break;
                case NoteType.Hold: totals[1]++; break;
                case NoteType.Drag: totals[2]++; break;
                case NoteType.Flick: totals[3]++; break;
                case NoteType.Point: totals[5]++; break;
                default: totals[4]++; break;
            }
        }
    }

    /// <summary>Authoring aid: counts the chart's notes by kind into the selection's metadata and writes "MetaData.json".</summary>
    public void Total()
    {
        var selection = MusicPackData.Instance;
        var meta = selection.metaData;
        Count(meta, AssetManager.Instance.chartData);
        var clip = AssetManager.Instance.musicPlayer?.Clip;
        if (clip is not null)
        {
            meta.musicLength = clip.length;
        }
        string root = Config.Load<Scenes.Gameplay.GameplayConfig>().authoringResourceFolder;
        if (string.IsNullOrEmpty(root))
        {
            Debug.LogError("GameController.Total: no authoring resource folder is configured (Gameplay.authoringResourceFolder).");
            return;
        }
        var chapter = selection.chapters[selection.CurrentChapterIndex];
        string song = chapter.musicPath[selection.CurrentMusicIndex];
        string folder = Path.Combine(root, "MusicPack", "Single", song, "ChartFile", selection.currentHard.ToString());
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "MetaData.json"), JsonConvert.SerializeObject(meta), new System.Text.UTF8Encoding(false));
    }

    /// <summary>
    /// Sets the six true counts (and the totals) of <paramref name="meta"/> from the chart's notes on both
    /// sides of every line; the fake counts and other fields are left alone. The score record takes these
    /// counts as its note totals and every judged note counts towards the score, offline ones included,
    /// so counting online notes alone would let a perfect play of a chart with offline notes pass 1,000,000.
    /// </summary>
    public static void Count(MetaData meta, ChartData? chart)
    {
        ArgumentNullException.ThrowIfNull(meta);
        Span<int> totals = stackalloc int[6];
        if (chart?.boxes is not null)
        {
            foreach (var box in chart.boxes)
            {
                foreach (var line in box.lines)
                {
                    CountNotes(line.onlineNotes, line.onlineNotes.Length, totals);
                    CountNotes(line.offlineNotes, line.offlineNotes.Length, totals);
                }
            }
        }
        meta.trueTapCount = totals[0];
        meta.trueHoldCount = totals[1];
        meta.trueDragCount = totals[2];
        meta.trueFlickCount = totals[3];
        meta.trueFullFlickCount = totals[4];
        meta.truePointCount = totals[5];
        meta.noteCount = meta.trueNoteCount = meta.trueTapCount + meta.trueHoldCount + meta.trueDragCount + meta.trueFlickCount + meta.trueFullFlickCount + meta.truePointCount;
    }

    /// <summary>Bubble sort by hitTime, latest first; equal times keep their order.</summary>
    public static void BobbleSort(List<Note> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        int n = notes.Count;
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = 0; j < n - 1 - i; j++)
            {
                if (notes[j].hitTime < notes[j + 1].hitTime)
                {
                    (notes[j], notes[j + 1]) = (notes[j + 1], notes[j]);
                }
            }
        }
    }
}
