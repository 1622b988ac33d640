using System.Globalization;
using Controller;
using Data.ArchiveData;
using Data.ChartData;
using Framebeat.Engine;
using Framebeat.Game.Tests.Gameplay;
using Framebeat.Game.Tests.Tools;

namespace Framebeat.Game.Tests.Chart;

/// <summary>
/// The shipped charts, mutated with a fixed seed (flipped bytes, cut text, deleted keys, values of another type,
/// huge and non-finite numbers, reordered lists, unknown and changed note kinds, doubled notes), read through the
/// chart reader: it either rejects a text with its format exception or hands out a chart, and every chart it hands
/// out plays to its end under autoplay, with the shipped metadata, without an exception, without hanging and without
/// a score above 1,000,000. FRAMEBEAT_FUZZ_CASES sets the number of mutated charts for a soak run
/// (FRAMEBEAT_FUZZ_SEED the seed).
/// </summary>
[Collection(GameplayCollection.Name)]
public sealed class ChartFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int DefaultCases = 120;

    private static readonly string[] Shipped = Directory
        .GetFiles(Path.Combine(ToolRun.ShippedAssets, "MusicPack", "Single"), "Chart.json", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal).ToArray();

    internal static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;

    [Fact]
    public void MutatedShippedChartsAreRejectedWithTheFormatExceptionOrPlayToTheirEndWithinTheFullScore()
    {
        int cases = Setting("FRAMEBEAT_FUZZ_CASES", DefaultCases);
        int seed = Setting("FRAMEBEAT_FUZZ_SEED", 20261223);
        var random = new Random(seed);
        var texts = Shipped.Select(File.ReadAllText).ToArray();
        var metas = Shipped.Select(p => File.ReadAllText(Path.Combine(Path.GetDirectoryName(p)!, "MetaData.json"))).ToArray();
        var failures = new List<string>();
        int accepted = 0;
        for (int i = 0; i < cases && failures.Count < 10; i++)
        {
            int source = random.Next(texts.Length);
            var (text, what) = JsonMutator.Mutate(texts[source], random);
            string name = $"case {i} (seed {seed}): {Path.GetRelativePath(ToolRun.ShippedAssets, Shipped[source])}, {what}";
            ChartData chart;
            try
            {
                chart = ChartReader.Read(text);
            }
            catch (ChartFormatException)
            {
                continue;
            }
            catch (Exception e)
            {
                failures.Add($"{name}: the reader threw {e.GetType().Name}: {e.Message}");
                continue;
            }

            accepted++;
            if (Play(chart, MetaDataReader.Read(metas[source])) is { } problem)
            {
                failures.Add($"{name}: {problem}");
            }
        }

        output.WriteLine($"{cases} mutated charts (seed {seed}): {accepted} readable and played");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The mutations must leave enough charts readable for the plays to mean something.
        Assert.True(accepted >= cases / 5, $"only {accepted} of {cases} mutated charts were readable");
    }

    /// <summary>Plays the chart to its end under autoplay; the problem found, or null.</summary>
    private static string? Play(ChartData chart, MetaData meta)
    {
        var exceptions = new List<string>();
        void Collect(LogLevel level, string message)
        {
            // The engine logs what a component throws with its stack: that is a crash of the play.
            if (level == LogLevel.Error && message.Contains("\n   at ", StringComparison.Ordinal))
            {
                lock (exceptions)
                {
                    exceptions.Add(message);
                }
            }
        }

        Debug.LogMessageReceived += Collect;
        try
        {
            using var play = new PlayRun(chart, meta, new Settings { autoPlay = true });
            play.Host.FrameLength = 1.0 / 30;
            int frames = (int)((Math.Clamp(meta.musicLength, 0f, 600f) + 5) * 30);
            bool ended = play.Host.StepUntil(() => GameController.Instance is null || GameController.Instance.isLoading, frames, realTimeoutMs: 30_000);
            float score = play.Score.Score;
            lock (exceptions)
            {
                if (exceptions.Count > 0)
                {
                    return "the play threw: " + exceptions[0];
                }
            }
            if (!ended)
            {
                return $"the play did not end (clock at {play.Progress.CurrentTime:0.00} s of {meta.musicLength} s)";
            }
            if (score > Grade.MaxScore)
            {
                return $"scored {score:R}, above the full score ({play.Score.Perfect} Perfect of {play.Score.NoteCount} notes)";
            }
            return null;
        }
        catch (Exception e)
        {
            return $"the play threw {e}";
        }
        finally
        {
            Debug.LogMessageReceived -= Collect;
        }
    }
}
