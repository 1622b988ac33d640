using BenchmarkDotNet.Attributes;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.Input;
using Manager;
using Persistent;
using Scenes.Gameplay;

namespace Framebeat.Benchmarks;

/// <summary>
/// A whole engine frame of a dense play (16 boxes × 4 lines, 8,000 notes, about 400 on screen, every box moving) played
/// by the keyboard: ten keys are held at all times, one of them let go and pressed again every few frames, so ten
/// keyboard fingers follow their notes and a new one claims a note now and then; the touch tracker judges them all. The
/// measured operation is one 1/60 s frame after 30 s of play (the pools warm); the baseline is the same frame with no
/// key down. Bytes allocated per frame should be 0 for both, but for the pools (notes, effects, sounds) that grow a copy
/// whenever more are alive at once than ever before. <see cref="KeyFingersPoll"/> measures the keyboard fingers alone.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class KeyFingerFrameBenchmarks
{
    private const int Frames = 600;

    private HeadlessHost? host;
    private ChartData chart = null!;
    private MetaData meta = null!;

    /// <summary>Ten keyboard fingers down (else none).</summary>
    [Params(false, true)]
    public bool KeysDown { get; set; }

    private static readonly Settings Settings = new() { autoPlay = false, enableHitSound = true, hitSoundVolume = 1, musicVolume = 1, hasOther = true };

    [GlobalSetup]
    public void Setup()
    {
        (chart, meta) = DenseChart.Build(boxes: 16, linesPerBox: 4, notes: 8000, seconds: 43f);
        PlaySettings.Source = static () => Settings;
    }

    [IterationSetup]
    public void Warm()
    {
        host?.Dispose();
        host = new HeadlessHost();
        PlayTenKeys(host, KeysDown);
        GameplayScene.Register();
        GameplayLauncher.Open(DenseChart.Fresh(chart), new MetaData(meta), null, null, Hard.Reason);
        host.Step();
        host.StepUntil(() => ProgressManager.Instance.CurrentTime >= WarmSeconds, maxFrames: 60 * 40, realTimeoutMs: 120_000);
    }

    /// <summary>Seconds played before the measurement; the pools have grown on the way to most of their peak.</summary>
    private const double WarmSeconds = 30;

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

    /// <summary>The keyboard fingers' own part of a frame: the ten fingers placed on their notes' judge points.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public int KeyFingersPoll()
    {
        var fingers = KeyFingerManager.Instance;
        int n = 0;
        for (int i = 0; i < Frames; i++)
        {
            contacts.Clear();
            fingers.Poll(0, contacts);
            n += contacts.Count;
        }
        return n;
    }

    private readonly List<TouchContact> contacts = new(64);

    [IterationCleanup]
    public void Report() => Console.WriteLine($"// keyboard fingers down: {KeyFingerManager.Instance.DownCount}, judged so far: {MusicPackData.Instance.score.Perfect} Perfect, {MusicPackData.Instance.score.Good} Good, {MusicPackData.Instance.score.Miss} Miss");

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// Sets the host's keyboard for the next frame after each frame: ten letter keys held; every 6 frames the one held
    /// longest is let go for a frame and pressed again.
    /// </summary>
    internal static void PlayTenKeys(HeadlessHost host, bool enabled)
    {
        int frame = 0;
        var keys = host.Keys;
        host.Runtime.AddSystem(FramePhase.PostRender, _ =>
        {
            frame++;
            for (int i = 0; i < 10; i++)
            {
                var key = Key.A + i;
                if (enabled && (frame % 6 != 0 || (frame / 6) % 10 != i))
                {
                    keys.Hold(key);
                }
                else
                {
                    keys.Release(key);
                }
            }
        });
    }
}
