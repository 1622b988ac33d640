using BenchmarkDotNet.Attributes;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Hosting;
using Manager;
using Persistent;
using Scenes.Gameplay;

namespace Framebeat.Benchmarks;

/// <summary>
/// Watching a replay: a whole engine frame of the dense play (16 boxes × 4 lines, 8,000 notes, every box moving) replayed
/// from the record of a play by ten keys held all the time (one let go and pressed again every few frames), the fingers'
/// trails and the notes' windows drawn; the measured operation is one 1/60 s frame after 30 s of the replay, at the
/// recorded speed and at twice it (more recorded frames per frame). Bytes allocated per frame should be 0. The setup
/// prints the replay's size per minute of play, as recorded and as its (compressed) file.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private const int Frames = 600;
    private const double WarmSeconds = 30;

    private static readonly Settings Settings = new() { autoPlay = false, enableHitSound = true, hitSoundVolume = 1, musicVolume = 1, hasOther = true };

    private HeadlessHost? host;
    private ChartData chart = null!;
    private MetaData meta = null!;
    private byte[] record = [];

    [Params(1f, 2f)]
    public float Speed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (chart, meta) = DenseChart.Build(boxes: 16, linesPerBox: 4, notes: 8000, seconds: 43f);
        PlaySettings.Source = static () => Settings;
        using var play = new HeadlessHost();
        KeyFingerFrameBenchmarks.PlayTenKeys(play, enabled: true);
        GameplayScene.Register();
        GameplayLauncher.EnsureSelection().plan = null;
        GameplayLauncher.Open(DenseChart.Fresh(chart), new MetaData(meta), null, null, Hard.Reason);
        play.Step();
        play.StepUntil(() => ProgressManager.Instance.CurrentTime >= meta.musicLength - 0.2, maxFrames: 60 * 60, realTimeoutMs: 300_000);
        var input = PlayLoop.Instance.Record;
        record = input.ToArray();
        double seconds = ProgressManager.Instance.CurrentTime;
        var file = new Replay { chartID = "Dense-", hard = Hard.Reason, musicName = "Dense", input = InputRecord.FromBytes(record) }.ToBytes();
        Console.WriteLine($"// replay of {seconds:0.0} s, {input.Frames} frames, {input.Touches} touches: record {record.Length} B ({record.Length / seconds * 60 / 1024:0.0} KiB a minute), file {file.Length} B ({file.Length / seconds * 60 / 1024:0.0} KiB a minute)");
    }

    [IterationSetup]
    public void Warm()
    {
        host?.Dispose();
        host = new HeadlessHost();
        GameplayScene.Register();
        GameplayLauncher.EnsureSelection().plan = PlayPlan.Replay(InputRecord.FromBytes(record), 1f);
        GameplayLauncher.Open(DenseChart.Fresh(chart), new MetaData(meta), null, null, Hard.Reason);
        host.Step();
        host.StepUntil(() => ProgressManager.Instance.CurrentTime >= WarmSeconds / 2, maxFrames: 60 * 40, realTimeoutMs: 120_000);
        Framebeat.Engine.Object.FindAnyObjectByType<ReplayViewer>()!.SetSpeed(Speed);
        host.StepUntil(() => ProgressManager.Instance.CurrentTime >= WarmSeconds, maxFrames: 60 * 40, realTimeoutMs: 120_000);
    }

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
    public void Report() => Console.WriteLine($"// replayed to {ProgressManager.Instance.CurrentTime:0.0} s: {MusicPackData.Instance.score.Perfect} Perfect, {MusicPackData.Instance.score.Good} Good, {MusicPackData.Instance.score.Miss} Miss");

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        GameplayLauncher.EnsureSelection().plan = null;
    }
}
