using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine.Hosting;
using Manager;
using Persistent;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests.Play;

/// <summary>A play of the gameplay test chart on a headless host, with frames of a fixed length.</summary>
internal sealed class PlayRun : IDisposable
{
    public const string ChartFile = "Fixtures/Gameplay/Chart.json";
    public const string MetaDataFile = "Fixtures/Gameplay/MetaData.json";

    public PlayRun(double frameLength = 1.0 / 60.0, ChartData? chart = null, MetaData? meta = null)
    {
        Host = new HeadlessHost { FrameLength = frameLength };
        Host.Runtime.MakeCurrent();
        GameplayScene.Register();
        Chart = chart ?? ChartReader.Read(File.ReadAllText(ChartFile));
        Meta = meta ?? MetaDataReader.Read(File.ReadAllText(MetaDataFile));
        GameplayLauncher.Open(Chart, Meta, null, null, Meta.hard);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ChartData Chart { get; }

    public MetaData Meta { get; }

    public Grade Score => MusicPackData.Instance.score;

    public double CurrentTime => ProgressManager.Instance?.CurrentTime ?? double.NaN;

    /// <summary>Steps until the driver has seen the end of the song (or the frame budget is spent).</summary>
    public bool PlayToEnd(int maxFrames = 60 * 40)
        => Host.StepUntil(() => GameController.Instance is null || GameController.Instance.isLoading, maxFrames, realTimeoutMs: 60_000);

    /// <summary>Steps until chart time reaches <paramref name="time"/>.</summary>
    public bool StepTo(double time, int maxFrames = 60 * 40)
        => Host.StepUntil(() => ProgressManager.Instance is { } p && p.CurrentTime >= time, maxFrames, realTimeoutMs: 60_000);

    public void Dispose() => Host.Dispose();
}
