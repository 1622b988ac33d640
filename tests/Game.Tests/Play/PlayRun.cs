using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Game.Tests.Archive;
using Framebeat.Game.Tests.Codec;
using Manager;
using Persistent;
using Persistent.Canvas;
using Scenes.End;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests.Play;

/// <summary>
/// A play of a chart (the gameplay test chart unless one is given) on a headless host with frames of a fixed length.
/// With <c>flow</c> the run also has the persistent objects of a real run (global data, a save archive in a
/// temporary folder, the background and account layers), the results scene and the pause screen. Without
/// <c>open</c> no play is opened: the run is ready for a scene of the caller's.
/// </summary>
internal sealed class PlayRun : IDisposable
{
    public const string ChartFile = "Fixtures/Gameplay/Chart.json";
    public const string MetaDataFile = "Fixtures/Gameplay/MetaData.json";

    private readonly SynchronizationContext? previousContext;
    private readonly TempFolder? folder;

    public PlayRun(double frameLength = 1.0 / 60.0, ChartData? chart = null, MetaData? meta = null, bool flow = false, Action<ArchiveManager>? configure = null,
        int width = 1920, int height = 1080, bool open = true)
    {
        previousContext = SynchronizationContext.Current;
        Host = new HeadlessHost(width, height) { FrameLength = frameLength };
        Host.Runtime.MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.Context);
        GameplayScene.Register();
        if (flow)
        {
            folder = new TempFolder();
            (_, Global, Archive) = TestPersistent.Create(folder.Path);
            PersistentCanvas.Create();
            EndScene.Register();
            Host.Step();
            Wait(Archive.LastLoad);
            configure?.Invoke(Archive);
        }
        if (!open)
        {
            Chart = chart!;
            Meta = meta!;
            return;
        }
        Chart = chart ?? ChartReader.Read(File.ReadAllText(ChartFile));
        Meta = meta ?? MetaDataReader.Read(File.ReadAllText(MetaDataFile));
        GameplayLauncher.Open(Chart, Meta, null, null, Meta.hard);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ChartData Chart { get; }

    public MetaData Meta { get; }

    public GlobalData? Global { get; }

    public ArchiveManager? Archive { get; }

    /// <summary>The save file (with <c>flow</c>).</summary>
    public string ArchiveFile => folder!.Archive;

    public Grade Score => MusicPackData.Instance.score;

    public double CurrentTime => ProgressManager.Instance?.CurrentTime ?? double.NaN;

    /// <summary>Steps until the driver has seen the end of the song (or the frame budget is spent).</summary>
    public bool PlayToEnd(int maxFrames = 60 * 40)
        => Host.StepUntil(() => GameController.Instance is null || GameController.Instance.isLoading, maxFrames, realTimeoutMs: 60_000);

    /// <summary>Steps until chart time reaches <paramref name="time"/>.</summary>
    public bool StepTo(double time, int maxFrames = 60 * 40)
        => Host.StepUntil(() => ProgressManager.Instance is { } p && p.CurrentTime >= time, maxFrames, realTimeoutMs: 60_000);

    /// <summary>Runs frames until <paramref name="task"/> has ended (archive work hands off to worker threads).</summary>
    public void Wait(Task task)
    {
        Assert.True(Host.WaitUntil(() => task.IsCompleted, 30_000), "the archive operation did not finish");
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        folder?.Dispose();
    }
}
