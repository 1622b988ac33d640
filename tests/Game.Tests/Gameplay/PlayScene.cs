using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Hosting;
using Manager;
using Persistent;
using Scenes.Gameplay;

namespace Framebeat.Game.Tests.Gameplay;

/// <summary>The gameplay tests share static state (settings source, tuning source, score refresh event): run them alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameplayCollection
{
    public const string Name = "Gameplay";
}

/// <summary>
/// One play of a chart on a headless engine: the selection filled, the "Gameplay" scene loaded and built.
/// The clock is driven either by the frame loop (after the lead-in) or, before the lead-in ends, by setting
/// <see cref="Time"/> (the play clock's jump offset) directly.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    private readonly Func<Settings> previousSource;

    public PlayScene(ChartData chart, MetaData meta, Settings? settings = null, AudioClip? clip = null, int width = 1920, int height = 1080)
    {
        Settings = settings ?? new Settings { enableHitSound = true, hitSoundVolume = 1f, musicVolume = 0.8f, hasOther = true, backgroundLuminance = 0.5f };
        previousSource = PlaySettings.Source;
        PlaySettings.Source = () => Settings;
        Host = new HeadlessHost(width, height);
        GameplayScene.Register();
        GameplayLauncher.Open(chart, meta, clip, null, Hard.Reason);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Settings Settings { get; }

    public Grade Score => MusicPackData.Instance.score;

    public ProgressManager Progress => ProgressManager.Instance;

    /// <summary>Sets the chart time while the clock's stopwatch has not started.</summary>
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

    public void Dispose()
    {
        Host.Dispose();
        PlaySettings.Source = previousSource;
    }

    public static ChartData LoadFixtureChart() => ChartReader.Read(File.ReadAllText(Fixture("Chart.json")));

    public static MetaData LoadFixtureMeta() => MetaDataReader.Read(File.ReadAllText(Fixture("MetaData.json")));

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Gameplay", name);
}

/// <summary>Small charts made in code: one box at rest, one line scrolling one unit per second.</summary>
internal static class TestCharts
{
    public static AnimationCurve Linear(float slope) => AnimationCurve.Linear(0, 0, 100, 100 * slope);

    public static Event Ev(float start, float end, float from, float to) => new() { startTime = start, endTime = end, startValue = from, endValue = to, curve = AnimationCurve.Linear(0, 0, 1, 1) };

    public static Note N(NoteType type, float hitTime, float x = 0, float hold = 0, NoteEffect effect = NoteEffect.CommonEffect, bool clockwise = false)
        => new() { noteType = type, hitTime = hitTime, positionX = x, holdTime = hold, effect = effect, isClockwise = clockwise };

    public static BoxEvents Rest() => new()
    {
        moveX = [], moveY = [], rotate = [], alpha = [], scaleX = [Ev(0, 0, 3, 3)], scaleY = [Ev(0, 0, 3, 3)], centerX = [], centerY = [], lineAlpha = [],
    };

    public static ChartData OneLine(Note[] online, Note[]? offline = null, BoxEvents? events = null) => new()
    {
        boxes =
        [
            new Box
            {
                boxEvents = events ?? Rest(),
                lines = [new Line { onlineNotes = online, offlineNotes = offline ?? [], far = Linear(1) }],
            },
        ],
        texts = [],
    };

    /// <summary>Metadata whose note totals count every note of the chart (both sides).</summary>
    public static MetaData MetaFor(ChartData chart, float musicLength = 60f)
    {
        var meta = new MetaData { musicName = "Test", chartLevel = "1", musicLength = musicLength };
        GameController.Count(meta, chart);
        return meta;
    }
}
