using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Audio;
using Manager;
using Persistent;
using Scenes.End;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests;

/// <summary>
/// One play of a chart (the gameplay test chart unless one is given) on a headless host: the selection filled, the
/// "Gameplay" scene loaded and built. Without <c>flow</c> the play reads <c>settings</c> (the test's settings when
/// null); with <c>flow</c> the run also has the run-wide objects of a real run (global data, a save archive in a
/// temporary folder, the background and account layers) and the results scene, and the play reads the archive's
/// settings. Without <c>open</c> no play is opened: the run is ready for a scene of the caller's.
/// The clock is driven either by the frame loop (after the lead-in) or, before the lead-in ends, by setting
/// <see cref="Time"/> (the play clock's jump offset) directly.
/// </summary>
internal sealed class PlayRun : ScreenHarness
{
    public const string ChartFile = "Fixtures/Gameplay/Chart.json";
    public const string MetaDataFile = "Fixtures/Gameplay/MetaData.json";

    private readonly Func<Settings>? previousSettings;

    public PlayRun(ChartData? chart = null, MetaData? meta = null, Settings? settings = null, AudioClip? clip = null,
        int width = 1920, int height = 1080, double frameLength = 1.0 / 60.0, bool flow = false, Action<ArchiveManager>? configure = null,
        bool open = true)
        : base(width, height, frameLength)
    {
        if (!flow || settings is not null)
        {
            Settings = settings ?? TestSettings();
            previousSettings = PlaySettings.Source;
            PlaySettings.Source = () => Settings;
        }
        GameplayScene.Register();
        if (flow)
        {
            StartRunWideObjects(configure);
            EndScene.Register();
        }
        Chart = chart ?? (open ? LoadFixtureChart() : null!);
        Meta = meta ?? (open ? LoadFixtureMeta() : null!);
        if (!open)
        {
            return;
        }
        GameplayLauncher.Open(Chart, Meta, clip, null, Meta.hard);
        Host.Step();
        // The driver builds its boxes from the frame after the scene's start.
        StepUntilBuilt();
    }

    /// <summary>Runs frames until the driver has built every box of the chart (and switched their root on).</summary>
    public void StepUntilBuilt() => Host.StepUntil(() => GameController.Instance is null || Built);

    /// <summary>Whether the play on the screen has all its boxes, lines and notes: the driver switched their root on.</summary>
    public static bool Built => AssetManager.Instance?.box is { } root && root.gameObject.activeSelf;

    /// <summary>The settings of a play without the run-wide objects: hit sounds on, music at 0.8, multi pictures, half-dark background.</summary>
    public static Settings TestSettings() => new() { enableHitSound = true, hitSoundVolume = 1f, musicVolume = 0.8f, hasOther = true, backgroundLuminance = 0.5f };

    public ChartData Chart { get; }

    public MetaData Meta { get; }

    /// <summary>The play's settings record (with <c>flow</c>, the archive's).</summary>
    public Settings Settings { get; } = null!;

    public GlobalData? Global => Persistent?.Global;

    public ArchiveManager? Archive => Persistent?.Archive;

    /// <summary>The save file (with <c>flow</c>).</summary>
    public string ArchiveFile => Folder.Archive;

    public Grade Score => MusicPackData.Instance.score;

    public ProgressManager Progress => ProgressManager.Instance;

    public double CurrentTime => ProgressManager.Instance?.CurrentTime ?? double.NaN;

    /// <summary>The chart time; setting it moves the clock while its stopwatch has not started.</summary>
    public double Time
    {
        get => Progress.CurrentTime;
        set => Progress.skipTime = value;
    }

    public BoxController Box(int i) => GameController.Instance.boxes[i];

    public LineNoteController Window(int box = 0, int line = 0) => Box(box).decideLineControllers[line].lineNoteController;

    /// <summary>Sets the chart time and runs one frame.</summary>
    public void StepAt(double time)
    {
        Time = time;
        Host.Step();
    }

    /// <summary>Steps until chart time reaches <paramref name="time"/>.</summary>
    public bool StepTo(double time, int maxFrames = 60 * 40)
        => Host.StepUntil(() => ProgressManager.Instance is { } p && p.CurrentTime >= time, maxFrames, realTimeoutMs: 60_000);

    public static ChartData LoadFixtureChart() => ChartReader.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ChartFile)));

    public static MetaData LoadFixtureMeta() => MetaDataReader.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, MetaDataFile)));

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && previousSettings is not null)
        {
            PlaySettings.Source = previousSettings;
        }
    }
}
