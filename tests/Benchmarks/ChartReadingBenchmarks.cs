using BenchmarkDotNet.Attributes;
using Data.ChartData;

namespace Framebeat.Benchmarks;

/// <summary>Reading and validating a chart of 20 boxes × 4 lines × 250 notes (20,000 notes).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ChartReadingBenchmarks
{
    private string _text = string.Empty;
    private ChartData _chart = null!;

    [GlobalSetup]
    public void Setup()
    {
        _text = ChartGenerator.Generate(boxes: 20, linesPerBox: 4, notesPerLine: 250);
        _chart = ChartReader.Read(_text);
        Console.WriteLine($"// chart text: {_text.Length / 1024} KiB");
    }

    [Benchmark(Description = "read + validate")]
    public ChartData ReadAndValidate() => ChartReader.Read(_text);

    [Benchmark(Description = "validate only")]
    public int ValidateOnly() => ChartValidator.Validate(_chart).Count;
}
