using BenchmarkDotNet.Attributes;
using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Hosting;
using Manager;
using Persistent;
using Scenes.Gameplay;

namespace Framebeat.Benchmarks;

/// <summary>
/// Frame cost of a dense play under autoplay in the headless host: 16 boxes × 4 lines, 8,000 notes of every
/// kind on both sides, about 400 notes on screen at once, every box moving. Each iteration builds the scene
/// and plays its first 20 s so that the pools have grown; the measured operation is one 1/60 s frame.
/// With <see cref="DrawList"/> off the cameras cull everything, so the figure is the play's update alone
/// (boxes, lines, notes, autoplay, feedback, display); with it on it is the whole engine tick including the
/// sorted draw list of about a thousand sprites.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class GameplayFrameBenchmarks
{
    private const int Frames = 600;

    private HeadlessHost? host;

    [Params(false, true)]
    public bool DrawList { get; set; }
    private ChartData chart = null!;
    private MetaData meta = null!;

    [GlobalSetup]
    public void Setup()
    {
        (chart, meta) = DenseChart.Build(boxes: 16, linesPerBox: 4, notes: 8000, seconds: 43f);
        PlaySettings.Source = static () => Settings;
    }

    private static readonly Settings Settings = new() { autoPlay = true, enableHitSound = true, hitSoundVolume = 1, musicVolume = 1, hasOther = true };

    [IterationSetup]
    public void Warm()
    {
        host?.Dispose();
        host = new HeadlessHost();
        GameplayScene.Register();
        GameplayLauncher.Open(DenseChart.Fresh(chart), new MetaData(meta), null, null, Hard.Reason);
        host.Step();
        if (!DrawList)
        {
            foreach (var name in new[] { "Main Camera", "Play Camera" })
            {
                GameObject.Find(name)!.GetComponent<Framebeat.Engine.Rendering.Camera>()!.cullingMask = 0;
            }
        }
        host.StepUntil(() => ProgressManager.Instance.CurrentTime >= 20, maxFrames: 60 * 30, realTimeoutMs: 120_000);
        Live = CountLive();
    }

    /// <summary>Notes on screen when the measurement starts (printed once).</summary>
    public static int Live { get; private set; }

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void Frame()
    {
        var h = host!;
        for (int i = 0; i < Frames; i++)
        {
            h.Step();
        }
    }

    [IterationCleanup]
    public void Report() => Console.WriteLine($"// live notes at 20 s: {Live}, judged so far: {MusicPackData.Instance.score.Perfect}, misses: {MusicPackData.Instance.score.Miss}");

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    private static int CountLive()
    {
        int n = 0;
        foreach (var line in SpeckleManager.Instance.allLineNoteControllers)
        {
            n += line.ariseOnlineNotes.Count + line.ariseOfflineNotes.Count;
        }
        return n;
    }
}

/// <summary>A dense chart made in code.</summary>
internal static class DenseChart
{
    public static (ChartData chart, MetaData meta) Build(int boxes, int linesPerBox, int notes, float seconds)
    {
        var random = new Random(7);
        int lines = boxes * linesPerBox;
        int perLine = notes / lines;
        var meta = new MetaData { musicName = "Dense", chartLevel = "15", musicLength = seconds + 2 };
        var chart = new ChartData { boxes = new Box[boxes], texts = [] };
        for (int b = 0; b < boxes; b++)
        {
            float cx = 0.14f + 0.24f * (b % 4), cy = 0.18f + 0.21f * (b / 4);
            var box = new Box
            {
                boxEvents = new BoxEvents
                {
                    moveX = Wave(seconds, 0.1f, 3f), moveY = Wave(seconds, 0.05f, 4f), rotate = Wave(seconds, 8f, 5f), alpha = [Ev(0, 1, 0, 1)],
                    scaleX = [Ev(0, 1, 0.6f, 0.9f)], scaleY = [Ev(0, 1, 0.6f, 0.9f)], centerX = [Ev(0, 0, cx, cx)], centerY = [Ev(0, 0, cy, cy)], lineAlpha = [Ev(0, 1, 0, 1)],
                },
                lines = new Line[linesPerBox],
            };
            for (int l = 0; l < linesPerBox; l++)
            {
                var online = new List<Note>();
                var offline = new List<Note>();
                float step = (seconds - 2f) / perLine;
                for (int i = 0; i < perLine; i++)
                {
                    // Kinds cycle so that each pool's demand repeats and the pools stop growing once warm.
                    var kind = (NoteType)((i + l + b) % 7);
                    var n = new Note
                    {
                        noteType = kind,
                        hitTime = 2f + i * step + l * 0.01f,
                        holdTime = kind == NoteType.Hold ? step * 0.8f : 0,
                        effect = NoteEffect.CommonEffect | (i % 5 == 0 ? NoteEffect.Ripple : 0),
                        positionX = (float)(random.NextDouble() * 1.6 - 0.8),
                        isClockwise = random.Next(2) == 0,
                        hasOther = i % 3 == 0,
                    };
                    (i % 2 == 0 ? online : offline).Add(n);
                    Count(meta, kind);
                }
                box.lines[l] = new Line { onlineNotes = [.. online], offlineNotes = [.. offline], far = AnimationCurve.Linear(0, 0, 100, 100) };
            }
            chart.boxes[b] = box;
        }
        meta.trueNoteCount = meta.noteCount = notes;
        return (chart, meta);
    }

    /// <summary>The same chart with fresh cached counts (a play writes floor positions into the notes; they are recomputed identically).</summary>
    public static ChartData Fresh(ChartData chart) => chart;

    private static void Count(MetaData meta, NoteType kind)
    {
        switch (kind)
        {
            case NoteType.Tap: meta.trueTapCount++; break;
            case NoteType.Hold: meta.trueHoldCount++; break;
            case NoteType.Drag: meta.trueDragCount++; break;
            case NoteType.Flick: meta.trueFlickCount++; break;
            case NoteType.Point: meta.truePointCount++; break;
            default: meta.trueFullFlickCount++; break;
        }
    }

    private static Event[] Wave(float seconds, float amplitude, float period)
    {
        var list = new List<Event>();
        float v = 0;
        for (float t = 0; t + period <= seconds; t += period)
        {
            float next = v == 0 ? amplitude : 0;
            list.Add(Ev(t, t + period, v, next));
            v = next;
        }
        return [.. list];
    }

    private static Event Ev(float s, float e, float a, float b) => new() { startTime = s, endTime = e, startValue = a, endValue = b, curve = AnimationCurve.EaseInOut(0, 0, 1, 1) };
}
