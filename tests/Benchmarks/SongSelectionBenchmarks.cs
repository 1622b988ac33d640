using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Data.ArchiveData;
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.SceneManagement;
using Newtonsoft.Json;
using Persistent;
using Persistent.Canvas;
using Scenes.Gameplay;
using Scenes.PublicScripts;
using Scenes.SelectMusic;

namespace Framebeat.Benchmarks;

/// <summary>
/// Song selection on the headless host with the shipped songs. <see cref="ListAtRest"/> and
/// <see cref="ListSnapping"/> are one frame of the screen (the allocation column is bytes per frame).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SongSelectionBenchmarks
{
    private HeadlessHost host = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = SelectionHost.Open(SelectionHost.Assets(), songs: null);
        host.Step(120);
        if (SelectMusicUI.List.Count < 2)
        {
            throw new InvalidOperationException("the song list was not built");
        }
        // Warm the glide and the selection.
        for (int i = 0; i < 200; i++)
        {
            ListSnapping();
        }
        SelectSong();
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "list at rest, one frame")]
    public void ListAtRest() => host.Step();

    /// <summary>
    /// A frame of the glide to a song. The glide is turned round before it arrives (a new glide to the other end of
    /// the list), so that every measured frame glides and the selection of the song, measured on its own below, is
    /// not part of it; the turns are.
    /// </summary>
    [Benchmark(Description = "list snapping, one frame")]
    public void ListSnapping()
    {
        var list = SelectMusicUI.List;
        float target = MusicListContent.TargetValue(next, list.Count);
        if (!list.isBusy || MathF.Abs(list.scrollbar.value - target) < 0.05f)
        {
            next = next == 0 ? list.Count - 1 : 0;
            list.SnapTo(next);
        }
        host.Step();
    }

    /// <summary>The selection of a song at the end of a glide: the difficulty buttons, the picture, the chart's metadata, the preview's request.</summary>
    [Benchmark(Description = "selecting a song (end of a snap)")]
    public void SelectSong()
    {
        var list = SelectMusicUI.List;
        list.SetCurrentSelectedMusicIndex((list.musicListItems.Count + Persistent.MusicPackData.Instance.CurrentMusicIndex + 1) % list.Count);
    }
}

/// <summary>
/// From the press of Play to the active gameplay scene, for the densest chart of the shipped songs and for a
/// generated chart of 20,000 notes. Each invocation opens song selection, presses Play and runs frames (a
/// millisecond apart, the chart being read on a worker thread) until the play is active. The figure printed per
/// iteration is the longest main-thread frame before the activation, and the activation frame itself. With
/// <see cref="FilledPools"/> off the pools are not filled before the play (a copy limit of 0), as they were before they
/// were sized from the chart; each iteration also prints the copies the pools made and the managed heap once the play
/// is active, so the two rows side by side give what filling the pools costs in time and in memory.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PlayLoadBenchmarks
{
    private static readonly List<(double longest, double activation, int frames)> Frames = new();

    private string assets = "";
    private string? temp;
    private HeadlessHost? host;

    [Params("densest shipped chart", "generated 20,000 notes")]
    public string Chart { get; set; } = "";

    [Params(true, false)]
    public bool FilledPools { get; set; }

    private static readonly List<(int copies, long heap)> Pools = new();

    [GlobalSetup]
    public void Setup()
    {
        assets = SelectionHost.Assets();
        if (Chart.StartsWith("generated", StringComparison.Ordinal))
        {
            temp = SelectionHost.GeneratedPack(assets);
        }
    }

    [IterationSetup]
    public void Open()
    {
        host?.Dispose();
        if (temp is null)
        {
            var (song, hard) = SelectionHost.Densest(assets);
            host = SelectionHost.Open(assets, songs: null, song, hard);
        }
        else
        {
            host = SelectionHost.Open(temp, songs: [SelectionHost.GeneratedSong], SelectionHost.GeneratedSong, Hard.Intuition);
        }
        host.Step(60);
        if (!FilledPools)
        {
            Config.Use(Config.Source.WithOverride("Gameplay", "{\"poolCopyLimit\": 0}"));
        }
    }

    [Benchmark(Description = "press of Play to active play")]
    [InvocationCount(1)]
    public void PressToPlay()
    {
        SelectMusicUI.Play.Press();
        Frames.Add(SelectionHost.StepUntilPlay(host!));
    }

    [IterationCleanup]
    public void Report()
    {
        Pools.Add((Controller.PlayPools.CopiesMade(), GC.GetTotalMemory(forceFullCollection: true)));
        if (Frames.Count > 0)
        {
            var (longest, activation, frames) = Frames[^1];
            Console.WriteLine($"// {Chart}: longest frame before the activation {longest:0.00} ms over {frames} frames; activation frame {activation:0.00} ms");
            var (copies, heap) = Pools[^1];
            Console.WriteLine($"// {Chart}, filled pools {FilledPools}: {copies} pool copies made by the activation; managed heap {heap / (1024.0 * 1024.0):0.0} MiB");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (Frames.Count > 0)
        {
            Console.WriteLine($"// {Chart}, filled pools {FilledPools}: heap median {Pools.Select(p => p.heap).Order().ElementAt(Pools.Count / 2) / (1024.0 * 1024.0):0.0} MiB, copies {Pools[^1].copies}");
            Console.WriteLine($"// {Chart}: longest frame before the activation over {Frames.Count} loads: max {Frames.Max(f => f.longest):0.00} ms, median {Frames.Select(f => f.longest).Order().ElementAt(Frames.Count / 2):0.00} ms; activation frame median {Frames.Select(f => f.activation).Order().ElementAt(Frames.Count / 2):0.00} ms");
        }
        Frames.Clear();
        Pools.Clear();
        if (temp is not null)
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}

/// <summary>The screen's parts as the benchmarks reach them.</summary>
internal static class SelectMusicUI
{
    public static MusicListContent List => GameObject.Find("Content")!.GetComponent<MusicListContent>()!;

    public static Scenes.SelectMusic.Play Play => GameObject.Find("Play")!.GetComponent<Scenes.SelectMusic.Play>()!;
}

/// <summary>Opens song selection on a headless host, as the desktop's --scene SelectMusic does.</summary>
internal static class SelectionHost
{
    public const string GeneratedSong = "Generated";

    /// <summary>The repository's packaged resources (found from this file's place in the source tree).</summary>
    public static string Assets([CallerFilePath] string source = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(source)!);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "MusicPack")))
        {
            dir = dir.Parent;
        }
        return dir is null ? throw new DirectoryNotFoundException("no assets folder above " + source) : Path.Combine(dir.FullName, "assets");
    }

    public static HeadlessHost Open(string assets, string[]? songs, string? song = null, Hard hard = Hard.Intuition)
    {
        Application.SetDataPath(assets);
        Application.SetPersistentDataPath(Directory.CreateTempSubdirectory("framebeat-bench-").FullName);
        Framebeat.Engine.Debug.ConsoleEnabled = false;
        var host = new HeadlessHost();
        host.Renderer.KeepCopy = false;
        host.Runtime.MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(host.Runtime.Context);
        PlaySettings.Source = static () => Settings;
        new GameObject("GlobalData").AddComponent<GlobalData>();
        PersistentCanvas.Create();
        SceneList.RegisterAll();
        var selection = GameplayLauncher.EnsureSelection();
        if (songs is not null)
        {
            selection.chapters = [new Chapter { chapterName = "Single", musicPath = songs }];
        }
        selection.currentMusicIndex = song is null ? 0 : Math.Max(0, Array.IndexOf(selection.chapters[0].musicPath, song));
        selection.currentHard = hard;
        SceneManager.LoadScene(SelectMusicScene.SceneName);
        host.Step();
        Background.Instance?.PlayEntrance();
        Account.Instance?.PlayEntrance();
        Scenes.SelectMusic.UIManager.Instance.PlayEntrance();
        return host;
    }

    /// <summary>
    /// Runs frames, a millisecond apart (the loads hand work to worker threads), until the gameplay scene is there: the
    /// longest frame before it in milliseconds, the frame that built it, and the number of frames.
    /// </summary>
    public static (double longest, double activation, int frames) StepUntilPlay(HeadlessHost host)
    {
        double longest = 0;
        int frames = 0;
        var watch = new Stopwatch();
        while (true)
        {
            watch.Restart();
            host.Step();
            double ms = watch.Elapsed.TotalMilliseconds;
            frames++;
            if (SceneManager.GetSceneByName("Gameplay") is not null)
            {
                return (longest, ms, frames);
            }
            longest = Math.Max(longest, ms);
            if (frames > 100_000)
            {
                throw new InvalidOperationException("the play never became active");
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs frames from a press of Play until the play clock is 2 s past the chart's first note (frames of 1/60 s, a
    /// millisecond apart): the longest frame in milliseconds, the frame that built the play, the number of frames and
    /// the frame that was longest, counted from the one that built the play (negative: before it).
    /// </summary>
    public static (double longest, double activation, int frames, int at, double beforeClock) StepThroughPlayStart(HeadlessHost host)
    {
        var (longest, activation, frames) = StepUntilPlay(host);
        int built = frames;
        int at = longest >= activation ? -1 : 0;
        longest = Math.Max(longest, activation);
        // The longest frame until the play clock runs: the load and the lead-in, without the chart's own play frames.
        double beforeClock = longest;
        double until = Scenes.SelectMusic.Play.PlayLoadLog.FirstNoteTime(Persistent.MusicPackData.Instance.chartData) + 2.0;
        var watch = new Stopwatch();
        while (Manager.ProgressManager.Instance is { } progress && progress.CurrentTime < until)
        {
            bool clockRuns = progress.CurrentTime > 0;
            watch.Restart();
            host.Step();
            double ms = watch.Elapsed.TotalMilliseconds;
            frames++;
            if (!clockRuns)
            {
                beforeClock = Math.Max(beforeClock, ms);
            }
            if (ms > longest)
            {
                longest = ms;
                at = frames - built;
            }
            if (frames > 100_000)
            {
                throw new InvalidOperationException("the play clock never got there");
            }
            Thread.Sleep(1);
        }
        return (longest, activation, frames, at, beforeClock);
    }

    private static readonly Data.ArchiveData.Settings Settings = new() { musicVolume = 1, hitSoundVolume = 1, hasOther = true, backgroundLuminance = 0.5f };

    /// <summary>The song and difficulty of the catalogue's chart with the most notes.</summary>
    public static (string song, Hard hard) Densest(string assets)
    {
        var catalogue = JsonConvert.DeserializeObject<MusicPackDataConfig>(File.ReadAllText(Path.Combine(assets, "Config", "MusicPackData.json")))!;
        return catalogue.chapters![0].musicPath
            .SelectMany(song => Enum.GetValues<Hard>().Select(hard => (song, hard, path: Path.Combine(assets, "MusicPack", "Single", song, "ChartFile", hard.ToString(), "MetaData.json"))))
            .Where(c => File.Exists(c.path))
            .MaxBy(c => MetaDataReader.Read(File.ReadAllText(c.path)).noteCount) is var (s, h, _) ? (s, h) : throw new InvalidOperationException("no shipped chart");
    }

    /// <summary>A resources folder with the shipped configuration and one song: a generated chart of 20 boxes × 4 lines × 250 notes.</summary>
    public static string GeneratedPack(string assets)
    {
        string root = Directory.CreateTempSubdirectory("framebeat-bench-pack-").FullName;
        var config = Directory.CreateDirectory(Path.Combine(root, "Config")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(assets, "Config"), "*.json"))
        {
            File.Copy(file, Path.Combine(config, Path.GetFileName(file)));
        }
        var folder = Directory.CreateDirectory(Path.Combine(root, "MusicPack", "Single", GeneratedSong, "ChartFile", "Intuition")).FullName;
        string text = ChartGenerator.Generate(boxes: 20, linesPerBox: 4, notesPerLine: 250);
        File.WriteAllText(Path.Combine(folder, "Chart.json"), text);
        var meta = new MetaData { musicName = GeneratedSong, musicWriter = "Benchmarks", chartLevel = "20", musicLength = 200f };
        Controller.GameController.Count(meta, ChartReader.Read(text));
        File.WriteAllText(Path.Combine(folder, "MetaData.json"), JsonConvert.SerializeObject(meta));
        Console.WriteLine($"// generated chart: {meta.noteCount} notes, {text.Length / 1024} KiB");
        return root;
    }
}
