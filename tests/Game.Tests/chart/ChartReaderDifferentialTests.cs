using System.Collections;
using System.Reflection;
using System.Text;
using Data.ChartData;

namespace Framebeat.Game.Tests.Chart;

/// <summary>
/// The chart reader against the serializer it replaced: on every shipped chart, the test charts and
/// thousands of seeded mutations of them, both give records equal member by member (private cached
/// counts and curve internals included), or both reject the text.
/// </summary>
public class ChartReaderDifferentialTests
{
    /// <summary>Cases per run; FRAMEBEAT_CHART_MUTATIONS (and FRAMEBEAT_CHART_SEED) set a longer soak run.</summary>
    private static readonly int Mutations =
        int.TryParse(Environment.GetEnvironmentVariable("FRAMEBEAT_CHART_MUTATIONS"), out int n) && n > 0 ? n : 3000;

    private static readonly int Seed =
        int.TryParse(Environment.GetEnvironmentVariable("FRAMEBEAT_CHART_SEED"), out int s) ? s : 1807;

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    private static IEnumerable<string> ChartFiles() =>
        Directory.EnumerateFiles(Path.Combine(Assets, "MusicPack"), "Chart.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures"), "*.json", SearchOption.AllDirectories)
                .Where(f => !f.EndsWith("MetaData.json", StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal);

    [Fact]
    public void EveryShippedAndTestChartReadsTheSame()
    {
        var files = ChartFiles().ToList();
        Assert.True(files.Count >= 10, "the shipped charts were not found");
        foreach (string file in files)
        {
            byte[] text = File.ReadAllBytes(file);
            var outcome = Compare(text);
            Assert.True(outcome.Same, $"{file}: {outcome.Difference}");
            Assert.True(ChartReader.ReadAll(text).IsValid, file);
        }
    }

    [Fact]
    public void SeededMutationsReadTheSameOrAreRejectedByBoth()
    {
        // Small charts of every shipped shape, so thousands of cases run in seconds.
        var bases = ChartFiles().Select(f => ChartMutator.Shrink(File.ReadAllBytes(f), keep: 3)).ToList();
        var mutator = new ChartMutator(Seed);
        int valid = 0;
        int invalid = 0;
        int rejected = 0;
        var failures = new List<string>();
        for (int i = 0; i < Mutations && failures.Count < 5; i++)
        {
            byte[] text = mutator.Mutate(bases[i % bases.Count]);
            var outcome = Compare(text);
            if (!outcome.Same)
            {
                string file = Path.Combine(Path.GetTempPath(), $"chart-difference-{i}.json");
                File.WriteAllBytes(file, text);
                failures.Add($"case {i} ({file}): {outcome.Difference}");
            }
            else if (outcome.Read)
            {
                _ = outcome.Valid ? valid++ : invalid++;
            }
            else
            {
                rejected++;
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        // Records compared and texts rejected must both be well represented, or the mutations test little.
        string counts = $"{valid} read and valid, {invalid} read and in error, {rejected} not read";
        Assert.True(valid + invalid > Mutations / 10 && invalid > 0 && rejected > Mutations / 10, counts);
    }

    private const string Lists =
        "\"moveX\":[],\"moveY\":[],\"rotate\":[],\"alpha\":[],\"scaleX\":[],\"scaleY\":[],\"centerX\":[],\"centerY\":[],\"lineAlpha\":[]";

    private const string Far = "\"far\":{\"keys\":[{\"time\":0,\"value\":0},{\"time\":10,\"value\":10}]}";

    private static string WithLine(string line) => "{\"boxes\":[{\"boxEvents\":{" + Lists + "},\"lines\":[" + line + "]}]}";

    private static string WithNote(string note) => WithLine("{\"onlineNotes\":[" + note + "],\"offlineNotes\":[]," + Far + "}");

    private static Line FirstLine(ChartData chart) => chart.boxes[0].lines[0];

    /// <summary>Rules the mutations reach only now and then, each with what it must read as (null: not read).</summary>
    public static TheoryData<string, string, Func<ChartData, bool>?> Rules => new()
    {
        { "a read-only count written exactly is dropped", WithLine("{\"onlineNotes\":[],\"offlineNotes\":[],\"OnlineNotesLength\":5," + Far + "}"), c => FirstLine(c).onlineNotesLength == -1 },
        { "a count in other letter case is the field", WithLine("{\"onlineNotes\":[],\"offlineNotes\":[],\"ONLINENOTESLENGTH\":0," + Far + "}"), c => FirstLine(c).onlineNotesLength == 0 },
        { "a repeated curve is filled in further", WithLine("{\"onlineNotes\":[],\"offlineNotes\":[]," + Far + ",\"far\":{\"postWrapMode\":2}}"), c => FirstLine(c).far.length == 2 && FirstLine(c).far.postWrapMode == Framebeat.Engine.Animation.WrapMode.Loop },
        { "a repeated list is replaced", WithLine("{\"onlineNotes\":[{\"hitTime\":1}],\"onlineNotes\":[],\"offlineNotes\":[]," + Far + "}"), c => FirstLine(c).onlineNotes.Length == 0 },
        { "an escaped key", WithNote("{\"\\u0068itTime\":2}"), c => FirstLine(c).onlineNotes[0].hitTime == 2f },
        { "serializer metadata keys are unknown keys", WithNote("{\"$id\":\"1\",\"$ref\":\"1\",\"$type\":{},\"hitTime\":3}"), c => FirstLine(c).onlineNotes[0].hitTime == 3f },
        { "a list given as metadata is not a list", WithLine("{\"onlineNotes\":{\"$values\":[]},\"offlineNotes\":[]," + Far + "}"), null },
        { "booleans from padded or capital text", WithNote("{\"isClockwise\":\" true \",\"hasOther\":\"FALSE\"}"), c => FirstLine(c).onlineNotes[0].isClockwise && !FirstLine(c).onlineNotes[0].hasOther },
        { "a float through the double nearest the text", WithNote("{\"hitTime\":1.0000000596046448}"), c => FirstLine(c).onlineNotes[0].hitTime == 1f },
        { "64 nested objects and arrays", WithNote("{\"x\":" + new string('[', 57) + new string(']', 57) + "}"), c => true },
        { "65 nested objects and arrays", WithNote("{\"x\":" + new string('[', 58) + new string(']', 58) + "}"), null },
        { "an empty string for a record is null", WithLine("{\"onlineNotes\":\"\",\"offlineNotes\":[]," + Far + "}"), c => FirstLine(c).onlineNotes is null },
        { "effect names joined by commas, any case", WithNote("{\"effect\":\"ripple, CommonEffect\"}"), c => (int)FirstLine(c).onlineNotes[0].effect == 5 },
        { "an enumeration wraps to 32 bits", WithNote("{\"effect\":4294967297}"), c => (int)FirstLine(c).onlineNotes[0].effect == 1 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void HandPickedRulesReadTheSame(string rule, string json, Func<ChartData, bool>? expected)
    {
        byte[] text = Encoding.UTF8.GetBytes(json);
        var outcome = Compare(text);
        Assert.True(outcome.Same, $"{rule}: {outcome.Difference}");
        Assert.Equal(expected is not null, outcome.Read);
        if (expected is not null)
        {
            Assert.True(expected(ChartJsonReader.Read(text)!), $"{rule}: read as not expected");
        }
    }

    private sealed record Outcome(bool Same, bool Read, bool Valid, string? Difference);

    private static Outcome Compare(byte[] text)
    {
        var (chart, error) = Run(() => ChartJsonReader.Read(text));
        var (reference, referenceError) = Run(() => SerializerChartReader.ReadUnchecked(text));
        if (error is not null || referenceError is not null)
        {
            if (error is null || referenceError is null)
            {
                return new Outcome(false, false, false, $"only one rejects: reader {Describe(error)}, serializer {Describe(referenceError)}");
            }

            return new Outcome(true, false, false, null);
        }

        string? difference = Difference(chart, reference, "chart");
        return new Outcome(difference is null, true, ChartValidator.Validate(chart).Count == 0, difference);
    }

    private static string Describe(Exception? e) => e is null ? "reads it" : $"rejects it ({e.Message})";

    private static (ChartData? Chart, Exception? Error) Run(Func<ChartData?> read)
    {
        try
        {
            return (read(), null);
        }
        catch (ChartReadException e)
        {
            return (null, e);
        }
    }

    /// <summary>The first place where two record graphs differ (every field, public or not), or null.</summary>
    internal static string? Difference(object? a, object? b, string path)
    {
        if (a is null || b is null)
        {
            return a is null && b is null ? null : $"{path}: {a ?? "null"} against {b ?? "null"}";
        }

        Type type = a.GetType();
        if (type != b.GetType())
        {
            return $"{path}: {type} against {b.GetType()}";
        }

        if (a is float fa)
        {
            return BitConverter.SingleToInt32Bits(fa) == BitConverter.SingleToInt32Bits((float)b) ? null : $"{path}: {fa:R} against {(float)b:R}";
        }

        if (type.IsPrimitive || type.IsEnum || a is string)
        {
            return a.Equals(b) ? null : $"{path}: {a} against {b}";
        }

        if (a is IList listA)
        {
            var listB = (IList)b;
            if (listA.Count != listB.Count)
            {
                return $"{path}: {listA.Count} elements against {listB.Count}";
            }

            for (int i = 0; i < listA.Count; i++)
            {
                if (Difference(listA[i], listB[i], $"{path}[{i}]") is { } d)
                {
                    return d;
                }
            }

            return null;
        }

        foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (Difference(field.GetValue(a), field.GetValue(b), path + "." + field.Name) is { } d)
            {
                return d;
            }
        }

        return null;
    }
}
