using Data.ChartData;
using Newtonsoft.Json.Linq;
using NVorbis;

namespace Framebeat.Game.Tests.Content;

/// <summary>
/// Checks the songs shipped under assets/MusicPack: every note of every chart is heard in the music
/// (an onset of the decoded audio within 10 ms of its hit time), the metadata counts the chart, and
/// the charts together use what the game can show.
/// </summary>
public class ShippedSongsTests
{
    private const double Tolerance = 0.010;

    private static readonly string[] RequiredSongs = ["Vesperquill", "Cindermoth!"];

    public static TheoryData<string> Songs()
    {
        var data = new TheoryData<string>();
        foreach (var folder in Directory.GetDirectories(Path.Combine(AssetsFolder(), "MusicPack", "Single")).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(folder));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EveryNoteFallsOnAnOnsetOfTheMusic(string song)
    {
        var folder = Path.Combine(AssetsFolder(), "MusicPack", "Single", song);
        var (samples, rate) = Decode(Path.Combine(folder, "Music", "Music.ogg"));
        var onsets = Onsets(samples, rate);
        var charts = Directory.GetDirectories(Path.Combine(folder, "ChartFile"));
        Assert.NotEmpty(charts);
        foreach (var chartFolder in charts)
        {
            var chart = JObject.Parse(File.ReadAllText(Path.Combine(chartFolder, "Chart.json")));
            var misses = new List<string>();
            var notes = AllNotes(chart).ToList();
            Assert.NotEmpty(notes);
            foreach (var note in notes)
            {
                var t = (double)note["hitTime"]!;
                var nearest = Nearest(onsets, t);
                if (Math.Abs(nearest - t) > Tolerance)
                {
                    misses.Add($"{t:0.000} s (nearest onset {nearest:0.000} s)");
                }
            }

            Assert.True(misses.Count == 0, $"{song}/{Path.GetFileName(chartFolder)}: {misses.Count} of {notes.Count} notes off the music: {string.Join(", ", misses.Take(8))}");

            // The onsets are sparse enough to tell: the same notes 45 ms late mostly find none.
            var shifted = notes.Count(n => Math.Abs(Nearest(onsets, (double)n["hitTime"]! + 0.045) - ((double)n["hitTime"]! + 0.045)) <= Tolerance);
            Assert.True(shifted < notes.Count / 5, $"{song}/{Path.GetFileName(chartFolder)}: {shifted} of {notes.Count} shifted notes still match");
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void ChartsReadAndMetadataCountsTheNotesAndMatchesTheMusic(string song)
    {
        var folder = Path.Combine(AssetsFolder(), "MusicPack", "Single", song);
        using var reader = new VorbisReader(Path.Combine(folder, "Music", "Music.ogg"));
        var length = reader.TotalSamples / (double)reader.SampleRate;
        Assert.InRange(length, 60, 120);
        foreach (var chartFolder in Directory.GetDirectories(Path.Combine(folder, "ChartFile")))
        {
            var hard = Path.GetFileName(chartFolder);
            var text = File.ReadAllText(Path.Combine(chartFolder, "Chart.json"));
            var read = ChartReader.ReadAll(text);
            Assert.True(read.IsValid, $"{song}/{hard}: {string.Join("; ", read.Errors)}");
            var chart = JObject.Parse(text);
            var meta = JObject.Parse(File.ReadAllText(Path.Combine(chartFolder, "MetaData.json")));
            // Both sides of every line: the score takes these counts as its note totals.
            var counted = AllNotes(chart).Select(n => (int)n["noteType"]!).ToList();
            Assert.Equal(counted.Count(k => k == 0), (int)meta["trueTapCount"]!);
            Assert.Equal(counted.Count(k => k == 1), (int)meta["trueHoldCount"]!);
            Assert.Equal(counted.Count(k => k == 2), (int)meta["trueDragCount"]!);
            Assert.Equal(counted.Count(k => k == 3), (int)meta["trueFlickCount"]!);
            Assert.Equal(counted.Count(k => k == 4), (int)meta["truePointCount"]!);
            Assert.Equal(counted.Count(k => k is 5 or 6), (int)meta["trueFullFlickCount"]!);
            Assert.Equal(counted.Count, (int)meta["trueNoteCount"]!);
            Assert.Equal(counted.Count, (int)meta["noteCount"]!);
            Assert.Equal(Array.IndexOf(HardNames, hard), (int)meta["hard"]!);
            Assert.Equal(song, (string)meta["musicName"]!);
            Assert.InRange((double)meta["musicLength"]!, length - 0.05, length + 0.05);
            Assert.All(AllNotes(chart), n => Assert.True((double)n["hitTime"]! + (double)n["holdTime"]! < length));
            foreach (var line in chart["boxes"]!.SelectMany(b => b["lines"]!))
            {
                Assert.Equal(((JArray)line["onlineNotes"]!).Count, (int)line["onlineNotesLength"]!);
                Assert.Equal(((JArray)line["offlineNotes"]!).Count, (int)line["offlineNotesLength"]!);
                var far = line["far"]!["keys"]!.Select(k => (double)k["value"]!).ToList();
                Assert.True(far.Zip(far.Skip(1)).All(p => p.Second >= p.First), $"{song}/{hard}: scroll distance falls");
            }
        }
    }

    [Fact]
    public void TheChartsTogetherUseEverythingTheGameShows()
    {
        var single = Path.Combine(AssetsFolder(), "MusicPack", "Single");
        foreach (var song in RequiredSongs)
        {
            Assert.True(File.Exists(Path.Combine(single, song, "ChartFile", "Intuition", "Chart.json")), song);
            Assert.True(File.Exists(Path.Combine(single, song, "Background", "CP.jpg")), song);
            Assert.True(File.Exists(Path.Combine(single, song, "Background", "CPH.jpg")), song);
        }

        var charts = Directory.GetFiles(single, "Chart.json", SearchOption.AllDirectories).Select(f => JObject.Parse(File.ReadAllText(f))).ToList();
        var hards = Directory.GetDirectories(single).Select(s => Directory.GetDirectories(Path.Combine(s, "ChartFile")).Select(Path.GetFileName).ToHashSet()).ToList();
        Assert.True(hards.Count(h => h.IsSupersetOf(["Intuition", "Anatomy", "Reason"])) >= 4);
        Assert.Contains(hards, h => h.Contains("Schizoid"));
        Assert.Contains(hards, h => h.Contains("Special"));

        var lines = charts.SelectMany(c => c["boxes"]!.SelectMany(b => b["lines"]!)).ToList();
        foreach (var side in new[] { "onlineNotes", "offlineNotes" })
        {
            var kinds = lines.SelectMany(l => l[side]!).Select(n => (int)n["noteType"]!).ToHashSet();
            Assert.Equal(Enumerable.Range(0, 7), kinds.Order());
        }

        var notes = charts.SelectMany(AllNotes).ToList();
        Assert.True(notes.Where(n => (int)n["noteType"]! == 1).Select(n => (float)n["holdTime"]!).Distinct().Count() >= 3, "holds of different lengths");
        Assert.Contains(notes, n => (bool)n["hasOther"]!);
        Assert.Contains(lines, l => l["speed"]!.Select(e => (float)e["startValue"]!).Distinct().Count() > 1);
        Assert.Contains(lines, l => l["speed"]!.Any(e => (float)e["startValue"]! != (float)e["endValue"]!));
        foreach (var key in new[] { "moveX", "moveY", "rotate", "alpha", "scaleX", "scaleY", "centerX", "centerY", "lineAlpha" })
        {
            Assert.Contains(charts, c => c["boxes"]!.Any(b => b["boxEvents"]![key]!.Any(e => (float)e["startValue"]! != (float)e["endValue"]!)));
        }

        Assert.All(charts, c => Assert.NotEmpty(c["texts"]!));
    }

    private static readonly string[] HardNames = ["Intuition", "Anatomy", "Reason", "Schizoid", "Special"];

    private static IEnumerable<JToken> AllNotes(JObject chart) =>
        chart["boxes"]!.SelectMany(b => b["lines"]!).SelectMany(l => l["onlineNotes"]!.Concat(l["offlineNotes"]!));

    private static (float[] Samples, int Rate) Decode(string path)
    {
        using var reader = new VorbisReader(path);
        var channels = reader.Channels;
        var interleaved = new float[reader.TotalSamples * channels];
        var read = 0;
        int n;
        while ((n = reader.ReadSamples(interleaved, read, interleaved.Length - read)) > 0)
        {
            read += n;
        }

        var mono = new float[read / channels];
        for (var i = 0; i < mono.Length; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                mono[i] += interleaved[(i * channels) + c];
            }
        }

        return (mono, reader.SampleRate);
    }

    /// <summary>
    /// Onsets as sharp rises of high-frequency energy: the first difference of the signal is summed
    /// in 128-sample windows every 32 samples; an onset is where a window is at least 6 dB above the
    /// window just before it ends (4 ms earlier); within 20 ms of such a rise the first one of at least half the largest rise counts.
    /// </summary>
    private static List<double> Onsets(float[] x, int rate)
    {
        const int Hop = 32, Window = 128, Back = 6;
        var frames = (x.Length - Window) / Hop;
        var level = new double[frames];
        var peak = 0.0;
        for (var k = 0; k < frames; k++)
        {
            double e = 0;
            var start = Math.Max(1, k * Hop);
            for (var i = start; i < k * Hop + Window; i++)
            {
                var d = x[i] - x[i - 1];
                e += d * d;
            }

            level[k] = e;
            peak = Math.Max(peak, e);
        }

        var onsets = new List<double>();
        var floor = peak * 1e-5;
        var cluster = 20 * rate / 1000 / Hop;
        for (var k = Back; k < frames; k++)
        {
            if (level[k] <= floor || level[k] <= 4 * (level[k - Back] + (floor * 0.01)))
            {
                continue;
            }

            // The attack is the first frame within 20 ms that rises at least half as much as the largest
            // rise there: an encoder's pre-echo rises earlier but less, and a clap's later bursts rise again.
            var end = Math.Min(frames, k + cluster);
            var maxRise = 0.0;
            for (var j = k; j < end; j++)
            {
                maxRise = Math.Max(maxRise, level[j] - level[j - Back]);
            }

            var best = k;
            while (best < end - 1 && level[best] - level[best - Back] < maxRise * 0.5)
            {
                best++;
            }

            onsets.Add(((best * Hop) + (Window * 0.75)) / rate);
            k = best + cluster;
        }

        return onsets;
    }

    private static double Nearest(List<double> sorted, double t)
    {
        var i = sorted.BinarySearch(t);
        if (i >= 0)
        {
            return sorted[i];
        }

        i = ~i;
        var best = double.MaxValue;
        foreach (var j in new[] { i - 1, i })
        {
            if (j >= 0 && j < sorted.Count && Math.Abs(sorted[j] - t) < Math.Abs(best - t))
            {
                best = sorted[j];
            }
        }

        return best;
    }

    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "MusicPack")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("assets/MusicPack not found above the test's folder");
    }
}
