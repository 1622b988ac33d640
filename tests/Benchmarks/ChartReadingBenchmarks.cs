using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Data.ChartData;

namespace Framebeat.Benchmarks;

/// <summary>
/// Reading and validating a generated chart (boxes × 4 lines × 250 notes: 5,000, 20,000 and 80,000
/// notes) from its UTF-8 bytes, against the floor of JSON: one bare <see cref="Utf8JsonReader"/> pass
/// over the same bytes that parses every number (the baseline). The serializer path the chart reader
/// replaced runs beside them for reference. Allocation is compared with the file's size (printed at
/// set-up).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ChartReadingBenchmarks
{
    private byte[] _utf8 = [];
    private ChartData _chart = null!;

    [Params(5_000, 20_000, 80_000)]
    public int Notes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _utf8 = Encoding.UTF8.GetBytes(ChartGenerator.Generate(boxes: Notes / 1000, linesPerBox: 4, notesPerLine: 250));
        _chart = ChartReader.Read(_utf8);
        Console.WriteLine($"// chart of {Notes} notes: {_utf8.Length} bytes ({_utf8.Length / 1024} KiB)");
    }

    [Benchmark(Baseline = true, Description = "bare Utf8JsonReader pass, every number parsed")]
    public double BarePass()
    {
        var reader = new Utf8JsonReader(_utf8);
        double sum = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                sum += reader.GetDouble();
            }
        }

        return sum;
    }

    [Benchmark(Description = "read + validate")]
    public ChartData ReadAndValidate() => ChartReader.Read(_utf8);

    [Benchmark(Description = "read + validate, serializer")]
    public ChartData? SerializerReadAndValidate() => SerializerChartReader.ReadAll(_utf8).Chart;

    [Benchmark(Description = "validate only")]
    public int ValidateOnly() => ChartValidator.Validate(_chart).Count;
}
