using System.Numerics;
using Data.ChartData;
using Framebeat.Tools.Content;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.UI;
using Framebeat.Game.Tests.Play;
using Manager;
using Newtonsoft.Json;
using Persistent;
using Persistent.Canvas;
using Scenes.Gameplay;
using Scenes.PublicScripts;
using Scenes.SelectMusic;

namespace Framebeat.Game.Tests.Select;

/// <summary>
/// Song selection on a headless engine with the run-wide objects of a real run (the save archive in a temporary
/// folder), every scene registered and a catalogue of the caller's songs, opened as the title would open it.
/// </summary>
internal sealed class SelectScene : ScreenHarness
{
    public SelectScene(string[] songs, int index = 0, Hard hard = Hard.Intuition, Action<ArchiveManager>? configure = null)
    {
        StartRunWideObjects(configure);
        SceneList.RegisterAll();
        var selection = GameplayLauncher.EnsureSelection();
        selection.chapters = [new Chapter { chapterName = "Single", musicPath = songs }];
        selection.currentMusicIndex = index;
        selection.currentHard = hard;
        Open();
    }

    public static MusicPackData Selection => MusicPackData.Instance;

    public static MusicListContent List => Framebeat.Engine.Object.FindAnyObjectByType<MusicListContent>()!;

    public static HardEdge Bar => GameObject.Find("HardEdge")!.GetComponent<HardEdge>()!;

    public static Scenes.SelectMusic.Play PlayButton => GameObject.Find("Play")!.GetComponent<Scenes.SelectMusic.Play>()!;

    public static UnselectedHard Button(Hard hard) => Bar.hardButtons[(int)hard];

    /// <summary>Loads song selection (single mode) and plays the entrances, as the title's hand-over does.</summary>
    public void Open()
    {
        SceneManager.LoadScene(SelectMusicScene.SceneName);
        Host.Step();
        Background.Instance?.PlayEntrance();
        Account.Instance?.PlayEntrance();
        Scenes.SelectMusic.UIManager.Instance.PlayEntrance();
        Host.Step(40);
    }

    /// <summary>Steps until no snap runs (the list has come to rest on a song).</summary>
    public bool Settle(int maxFrames = 600) => Host.StepUntil(() => !List.isBusy, maxFrames);
}

/// <summary>
/// Songs written for one test into the packaged resources of the test run (under MusicPack/Single) and removed
/// afterwards: each difficulty's chart and metadata texts as given, optionally a selection picture and music.
/// </summary>
internal sealed class TestSongs : IDisposable
{
    private readonly List<string> folders = new();

    /// <summary>The gameplay test chart, valid and short.</summary>
    public static string ValidChart => File.ReadAllText(PlayRun.ChartFile);

    /// <summary>Metadata of the gameplay test chart under another name.</summary>
    public static string Meta(string name, Hard hard, string level, string writer = "Tests", string? extra = null)
    {
        var meta = MetaDataReader.Read(File.ReadAllText(PlayRun.MetaDataFile));
        meta.musicName = name;
        meta.musicWriter = writer;
        meta.hard = hard;
        meta.chartLevel = level;
        string json = JsonConvert.SerializeObject(meta);
        return extra is null ? json : json[..^1] + "," + extra + "}";
    }

    /// <summary>Adds a song whose difficulties are given as (difficulty, metadata text, chart text or null for none).</summary>
    public string Add(string title, params (Hard hard, string? meta, string? chart)[] charts)
    {
        string folder = title + " " + Guid.NewGuid().ToString("N")[..8];
        string root = Path.Combine(Application.dataPath, "MusicPack", "Single", folder);
        folders.Add(root);
        foreach (var (hard, meta, chart) in charts)
        {
            string dir = Directory.CreateDirectory(Path.Combine(root, "ChartFile", hard.ToString())).FullName;
            if (meta is not null)
            {
                File.WriteAllText(Path.Combine(dir, "MetaData.json"), meta);
            }
            if (chart is not null)
            {
                File.WriteAllText(Path.Combine(dir, "Chart.json"), chart);
            }
        }
        return folder;
    }

    /// <summary>Adds a song of the three usual difficulties, each with the valid test chart.</summary>
    public string AddPlain(string title) => Add(title,
        (Hard.Intuition, Meta(title, Hard.Intuition, "3"), ValidChart),
        (Hard.Anatomy, Meta(title, Hard.Anatomy, "7"), ValidChart),
        (Hard.Reason, Meta(title, Hard.Reason, "11"), ValidChart));

    /// <summary>Gives <paramref name="folder"/> a selection picture (a PNG header of the size is all the engine reads).</summary>
    public void Picture(string folder, int width, int height, string name = "CPH")
    {
        string dir = Directory.CreateDirectory(Path.Combine(Application.dataPath, "MusicPack", "Single", folder, "Background")).FullName;
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), png);
    }

    /// <summary>Gives <paramref name="folder"/> music: <paramref name="seconds"/> of a quiet tone as 16-bit mono WAV.</summary>
    public void Music(string folder, float seconds)
    {
        string dir = Directory.CreateDirectory(Path.Combine(Application.dataPath, "MusicPack", "Single", folder, "Music")).FullName;
        const int rate = 8000;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.1f) * 0.09f;
        }
        Media.WriteWav(Path.Combine(dir, "Music.wav"), samples, rate);
    }

    public void Dispose()
    {
        foreach (var folder in folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
