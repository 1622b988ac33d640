using System.Numerics;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Input;
using Manager;

namespace Framebeat.Benchmarks;

/// <summary>Feeding touches into their histories: ten fingers for 120 frames per call (rings of 12 slots, wrapping).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TouchTrackingBenchmarks
{
    private readonly Speckle[] speckles = new Speckle[10];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < speckles.Length; i++)
        {
            speckles[i] = new Speckle(default, TouchPhase.Canceled, 0f, 0, new Vector2[12], 0, false);
        }
    }

    [Benchmark]
    public float FeedTenFingersFor120Frames()
    {
        float sum = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            var phase = frame == 0 ? TouchPhase.Began : TouchPhase.Moved;
            for (int k = 0; k < speckles.Length; k++)
            {
                speckles[k].Feed(new Vector2(k + (frame * 0.3f), frame % 7 * 0.1f), phase, k, frame / 120f, 0.04f);
                sum += speckles[k].FlickDirection;
            }
        }
        return sum;
    }
}

/// <summary>
/// The touch tracker's frame in a dense play (16 boxes × 4 lines, 8,000 notes, about 400 on screen): ten fingers
/// rest on ten judge lines, each frame every finger is fed, its lines found by band, its candidates collected and
/// sorted, and the resting judgements made. The measured operation is one <see cref="SpeckleManager.UpdateTouch"/>.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TouchTrackingSceneBenchmarks
{
    private const int Frames = 600;

    private Framebeat.Engine.Hosting.HeadlessHost? host;
    private Data.ChartData.ChartData chart = null!;
    private Data.ChartData.MetaData meta = null!;

    private static readonly Data.ArchiveData.Settings Settings = new() { autoPlay = false, enableHitSound = true, hitSoundVolume = 1, musicVolume = 1, hasOther = true };

    [GlobalSetup]
    public void Setup()
    {
        (chart, meta) = DenseChart.Build(boxes: 16, linesPerBox: 4, notes: 8000, seconds: 43f);
        Persistent.PlaySettings.Source = static () => Settings;
    }

    [IterationSetup]
    public void Warm()
    {
        host?.Dispose();
        host = new Framebeat.Engine.Hosting.HeadlessHost();
        Scenes.Gameplay.GameplayScene.Register();
        Scenes.Gameplay.GameplayLauncher.Open(DenseChart.Fresh(chart), new Data.ChartData.MetaData(meta), null, null, Data.Enumerate.Hard.Reason);
        host.Step();
        host.StepUntil(() => ProgressManager.Instance.CurrentTime >= 20, maxFrames: 60 * 30, realTimeoutMs: 120_000);
        var fingers = new HeldFingers();
        var camera = Framebeat.Engine.Rendering.Camera.main!;
        var lines = SpeckleManager.Instance.allLineNoteControllers;
        for (int i = 0; i < 10 && i < lines.Count; i++)
        {
            var s = camera.WorldToScreenPoint(lines[i * lines.Count / 10].transform.position);
            fingers.positions.Add(new Vector2(s.X, s.Y));
        }
        host.Runtime.Input.AddSource(fingers);
        host.Step(2);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void UpdateTouch()
    {
        var speckles = SpeckleManager.Instance;
        for (int i = 0; i < Frames; i++)
        {
            speckles.UpdateTouch();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    private sealed class HeldFingers : ITouchSource
    {
        public readonly List<Vector2> positions = new();

        public void Poll(double time, List<TouchContact> contacts)
        {
            for (int i = 0; i < positions.Count; i++)
            {
                contacts.Add(new TouchContact { id = i, position = positions[i], down = true });
            }
        }
    }
}
