using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Data.Enumerate;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.SceneManagement;

namespace Framebeat.Benchmarks;

/// <summary>
/// The longest main-thread frame from the press of Play to 2 s of play clock past the chart's first note, in a fresh
/// process for every iteration (a cold start each): with <see cref="Load"/> 1 the process's first load, whose code is
/// compiled as it first runs unless something compiled it before; with 4 the fourth, after three plays and the way
/// back to song selection. Song selection is shown for two seconds before the press, as a player would see it, and
/// prepares the play in the background meanwhile (its idle warm-up), unless <see cref="PreparedAhead"/> is off. The
/// figures are printed per iteration: the longest frame, the frame that built the play and the frame counts; the
/// benchmark's own time is the whole press-to-play run. The generated chart's own play frames (tens of thousands of
/// sprites in view, drawn by the headless recorder) are long whatever the load does; its line says which frame was
/// the longest, counted from the one that built the play.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class PlayFirstLoadBenchmarks
{
    private string assets = "";
    private string? temp;
    private HeadlessHost? host;

    [Params("densest shipped chart", "generated 20,000 notes")]
    public string Chart { get; set; } = "";

    [Params(1, 4)]
    public int Load { get; set; }

    [Params(true, false)]
    public bool PreparedAhead { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        assets = SelectionHost.Assets();
        if (Chart.StartsWith("generated", StringComparison.Ordinal))
        {
            temp = SelectionHost.GeneratedPack(assets);
        }
        if (!PreparedAhead)
        {
            // The screen's idle warm-up put off for good.
            Framebeat.Engine.Application.SetDataPath(temp ?? assets);
            Framebeat.Engine.Configuration.Config.Use(Framebeat.Engine.Configuration.Config.Source.WithOverride("SelectMusic", "{\"playWarmUpDelay\": 600}"));
        }
        if (temp is not null)
        {
            host = SelectionHost.Open(temp, songs: [SelectionHost.GeneratedSong], SelectionHost.GeneratedSong, Hard.Intuition);
        }
        else
        {
            var (song, hard) = SelectionHost.Densest(assets);
            host = SelectionHost.Open(assets, songs: null, song, hard);
        }
        for (int i = 1; i < Load; i++)
        {
            ShowSelection();
            SelectMusicUI.Play.Press();
            SelectionHost.StepThroughPlayStart(host);
            Scenes.Gameplay.Exit.Leave();
            while (SceneManager.GetSceneByName(Scenes.SelectMusic.SelectMusicScene.SceneName) is null)
            {
                host.Step();
                Thread.Sleep(1);
            }
        }
        ShowSelection();
    }

    /// <summary>
    /// Two seconds of song selection in front, as a player sees them: frames of 1/60 s about as far apart in real time, so
    /// that the screen's idle warm-up (work on worker threads, in real time) has the time it would have.
    /// </summary>
    private void ShowSelection()
    {
        var shown = Stopwatch.StartNew();
        for (int i = 0; i < 120 || shown.Elapsed < TimeSpan.FromSeconds(2); i++)
        {
            host!.Step();
            Thread.Sleep(15);
        }
    }

    [Benchmark(Description = "press of Play to 2 s past the first note")]
    public void PressThroughPlayStart()
    {
        SelectMusicUI.Play.Press();
        var (longest, activation, frames, at, beforeClock) = SelectionHost.StepThroughPlayStart(host!);
        Console.WriteLine($"// {Chart}, load {Load}, prepared ahead {PreparedAhead}: longest frame {longest:0.00} ms ({(at < 0 ? "before the build" : at == 0 ? "the build" : $"{at} frames after the build")}, {frames} frames); the frame that built the play {activation:0.00} ms; longest before the play clock ran {beforeClock:0.00} ms");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (temp is not null)
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
