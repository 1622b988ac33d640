using BenchmarkDotNet.Attributes;
using Controller;
using Data.ChartData;

namespace Framebeat.Benchmarks;

/// <summary>
/// Working out how many copies each pool of a play needs, from the chart (done on the loading thread beside the chart's
/// reading): the densest shipped chart and the generated 20,000-note chart. The reading of the same chart is measured
/// beside it, so the figure is also a share of what the load already costs on that thread.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PoolPlanBenchmarks
{
    private static readonly PoolPlanSettings Settings = new(PlaySpeed: 1f, HitSounds: true, HoldEffectInterval: 0.15f, Fingers: 10, LinesPerBox: 4, FrameSlack: 0.1f, CopyLimit: 6000);

    private byte[] text = [];
    private ChartData chart = null!;

    [Params("densest shipped chart", "generated 20,000 notes")]
    public string Chart { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Chart.StartsWith("generated", StringComparison.Ordinal))
        {
            text = System.Text.Encoding.UTF8.GetBytes(ChartGenerator.Generate(boxes: 20, linesPerBox: 4, notesPerLine: 250));
        }
        else
        {
            var assets = SelectionHost.Assets();
            var (song, hard) = SelectionHost.Densest(assets);
            text = File.ReadAllBytes(Path.Combine(assets, "MusicPack", "Single", song, "ChartFile", hard.ToString(), "Chart.json"));
        }
        chart = ChartReader.ReadAll(text).Chart!;
        var plan = PoolPlan.Compute(chart, Settings);
        Console.WriteLine($"// {Chart}: {plan.Copies} copies planned ({plan.Needed} needed), {plan.HitEffects} effects, {plan.HitSounds} sounds, {plan.Texts} texts");
    }

    [Benchmark(Baseline = true, Description = "read and check the chart")]
    public ChartData? Read() => ChartReader.ReadAll(text).Chart;

    [Benchmark(Description = "work out the pool sizes")]
    public int Plan() => PoolPlan.Compute(chart, Settings).Copies;
}
