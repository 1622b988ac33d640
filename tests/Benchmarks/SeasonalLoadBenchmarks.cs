using BenchmarkDotNet.Attributes;
using Data.Enumerate;
using Framebeat.Engine.Hosting;
using Framebeat.Engine.UI;
using Persistent;
using Scenes.SelectMusic.S20250401;

namespace Framebeat.Benchmarks;

/// <summary>
/// The second hidden song, Cindermoth!, from the last press to the active play, both ways side by side: by the Play
/// button (the song put in the catalogue for it) and by the Nim-Ra code item's confirmed access code. Each invocation
/// opens song selection, presses and runs frames a millisecond apart until the play is there; the figures printed are
/// the longest main-thread frame before the play's scene is built, and the frame that builds it.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SeasonalLoadBenchmarks
{
    private const string Song = "Cindermoth!";
    private static readonly List<(double longest, double activation, int frames)> Frames = new();

    private string assets = "";
    private HeadlessHost? host;

    [Params("Play button", "Nim-Ra code item")]
    public string Way { get; set; } = "";

    [GlobalSetup]
    public void Setup() => assets = SelectionHost.Assets();

    [IterationSetup]
    public void Open()
    {
        host?.Dispose();
        host = SelectionHost.Open(assets, songs: [Song], Song, Hard.Intuition);
        host.Step(60);
        if (Way == "Nim-Ra code item")
        {
            GlobalData.Instance.AprilFool = true;
            Scenes.SelectMusic.UIManager.Instance.eventLayer!.gameObject.SetActive(true);
            host.Step(2);
        }
    }

    [Benchmark(Description = "last press to active play")]
    [InvocationCount(1)]
    public void PressToPlay()
    {
        if (Way == "Play button")
        {
            SelectMusicUI.Play.Press();
        }
        else
        {
            var code = Scenes.SelectMusic.UIManager.Instance.eventLayer!.GetComponentInChildren<CheckState>()!;
            code.Check(code.accessCode!);
            UISystem.Current.Dialogs.Confirm();
        }
        Frames.Add(SelectionHost.StepUntilPlay(host!));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (Frames.Count > 0)
        {
            var longest = Frames.Select(f => f.longest).Order().ToList();
            var activation = Frames.Select(f => f.activation).Order().ToList();
            Console.WriteLine($"// {Way}: longest frame before the play over {Frames.Count} loads: max {longest[^1]:0.00} ms, median {longest[longest.Count / 2]:0.00} ms; activation frame median {activation[activation.Count / 2]:0.00} ms; frames median {Frames.Select(f => f.frames).Order().ElementAt(Frames.Count / 2)}");
        }
        Frames.Clear();
    }
}
