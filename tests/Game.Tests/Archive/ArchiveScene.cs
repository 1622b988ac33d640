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

/// <summary>
/// One run of the game's persistent objects on a headless engine: the data-folder choice, the global data and
/// the archive manager (disabled until <see cref="Agree"/>, as the title screen leaves it), with the test key set.
/// </summary>
internal sealed class ArchiveScene : ScreenHarness
{
    public ArchiveScene(string folder, Action<ArchiveManager>? configure = null)
    {
        Host.Runtime.BeginBuild();
        (Platform, Global, Manager) = TestPersistent.Create(folder, configure);
        Manager.enabled = false;
        Host.Runtime.EndBuild();
    }

    public PlatformManager Platform { get; }

    public GlobalData Global { get; }

    public ArchiveManager Manager { get; }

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

    /// <summary>Stores a play and waits for the save it starts (if any).</summary>
    public void SaveAndWait(Grade grade, MetaData metaData)
    {
        Manager.Save(grade, metaData);
        Wait(Manager.LastSave);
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
