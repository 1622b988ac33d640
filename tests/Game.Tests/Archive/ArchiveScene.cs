using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Game.Tests.Codec;
using Manager;
using Persistent;
using UtilityCode;

namespace Framebeat.Game.Tests.Archive;

/// <summary>The archive tests share static engine state (log events, singletons per thread): run them alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArchiveCollection
{
    public const string Name = "Archive";
}

/// <summary>A temporary data folder that is removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "framebeat-archive-" + Guid.NewGuid().ToString("N")) + System.IO.Path.DirectorySeparatorChar;
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder, with a trailing separator.</summary>
    public string Path { get; }

    public string Archive => Path + TestKeys.Config.archive;

    public string DeviceInfo => Path + TestKeys.Config.deviceInfo;

    public string UserInfo => Path + TestKeys.Config.userInfo;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// One run of the game's persistent objects on a headless engine: the data-folder choice, the global data and
/// the archive manager (disabled until <see cref="Agree"/>, as the title screen leaves it), with the test key set.
/// </summary>
internal sealed class ArchiveScene : IDisposable
{
    private readonly SynchronizationContext? previousContext;
    private readonly List<(LogLevel Level, string Message)> log = new();

    public ArchiveScene(string folder, Action<ArchiveManager>? configure = null)
    {
        previousContext = SynchronizationContext.Current;
        Host = new HeadlessHost();
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.Context);
        Debug.LogMessageReceived += OnLog;

        Host.Runtime.BeginBuild();
        (Platform, Global, Manager) = TestPersistent.Create(folder, configure);
        Manager.enabled = false;
        Host.Runtime.EndBuild();
    }

    public HeadlessHost Host { get; }

    public PlatformManager Platform { get; }

    public GlobalData Global { get; }

    public ArchiveManager Manager { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Log => log;

    /// <summary>A run on a folder: the manager enabled (the privacy step) and its load finished.</summary>
    public static ArchiveScene Started(string folder, Action<ArchiveManager>? configure = null)
    {
        var scene = new ArchiveScene(folder, configure);
        scene.Agree();
        return scene;
    }

    /// <summary>The privacy step: enables the manager and runs frames until its load has ended.</summary>
    public void Agree()
    {
        Manager.enabled = true;
        Host.Step();
        Wait(Manager.LastLoad);
    }

    /// <summary>Runs frames until <paramref name="task"/> has ended.</summary>
    public void Wait(Task task)
    {
        Assert.True(Host.WaitUntil(() => task.IsCompleted, 30_000), "the archive operation did not finish");
        Host.Step();
    }

    /// <summary>Stores a play and waits for the save it starts (if any).</summary>
    public void SaveAndWait(Grade grade, MetaData metaData)
    {
        Manager.Save(grade, metaData);
        Wait(Manager.LastSave);
    }

    public void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (log)
        {
            log.Add((level, message));
        }
    }
}

/// <summary>Plays and charts for the archive tests.</summary>
internal static class Plays
{
    /// <summary>A play of a chart of <paramref name="notes"/> Taps with <paramref name="perfect"/> Perfects and the rest missed.</summary>
    public static Grade Taps(int perfect, int notes = 100)
    {
        var grade = new Grade { tapCount = notes };
        for (var i = 0; i < perfect; i++)
        {
            grade.AddScore(NoteType.Tap, NoteJudge.Perfect, isEarly: false);
        }

        for (var i = perfect; i < notes; i++)
        {
            grade.AddScore(NoteType.Tap, NoteJudge.Miss, isEarly: false);
        }

        return grade;
    }

    public static MetaData Chart(string name, string writer, Hard hard, string description = "")
    {
        return new MetaData
        {
            musicName = name,
            musicWriter = writer,
            hard = hard,
            description = description,
            chartLevel = "12",
            trueTapCount = 100,
        };
    }

    /// <summary>The archive document in a file, decoded with the test key set (or as it stands on a developer device).</summary>
    public static string ReadDocument(string path, bool plain = false)
    {
        var text = File.ReadAllText(path);
        return plain ? text : TestKeys.Codec.Decode(text);
    }

    public static ArchiveData ReadArchive(string path, bool plain = false) =>
        ArchiveManager.FromDocument(ReadDocument(path, plain))!;
}
