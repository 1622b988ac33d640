using System.Globalization;
using Controller;
using Data.ChartData;
using Data.Enumerate;

namespace Library.AutoChart;

/// <summary>
/// Charts from a bare song: analyses the decoded audio and writes a chart for each of the four difficulties,
/// with metadata (title and artist from the tags, tempo, level from the density, counts, length) and a
/// picture drawn from the analysis. Runs where it is called (call it on a worker thread); deterministic.
/// </summary>
public static class AutoChart
{
    /// <summary>The charter named in the metadata of every chart made here; a song whose charts name another charter keeps them.</summary>
    public const string ChartWriter = "Framebeat (from the audio)";

    public const string ArtWriter = "Framebeat (from the audio)";

    /// <summary>Shortest and longest songs charted, seconds.</summary>
    public const double MinSeconds = 10, MaxSeconds = 20 * 60;

    public static readonly Hard[] Difficulties = [Hard.Intuition, Hard.Anatomy, Hard.Reason, Hard.Schizoid];

    /// <summary>The explanation kept with a silent song.</summary>
    public const string SilentExplanation = "The file holds only silence, so no charts could be made from it.";

    /// <summary>Whether a chart's metadata says it was made here (and may be made again).</summary>
    public static bool IsGenerated(MetaData meta) => meta?.chartWriter == ChartWriter;

    /// <summary>
    /// Analyses <paramref name="audio"/> and writes its charts. <paramref name="progress"/> receives 0 … 1 from
    /// worker threads.
    /// </summary>
    /// <exception cref="AutoChartException">The audio is shorter than <see cref="MinSeconds"/> or longer than <see cref="MaxSeconds"/>.</exception>
    public static AutoChartResult Generate(PcmAudio audio, SongTags tags, AutoChartOptions? options = null, Action<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(tags);
        CheckLength(audio.Seconds);
        options ??= new AutoChartOptions();
        var song = SongAnalyzer.Analyze(audio, p => progress?.Invoke(p * 0.9), cancel);
        var charts = new List<GeneratedChart>();
        string? explanation = null;
        if (song.Silent || song.Onsets.Count == 0)
        {
            explanation = SilentExplanation;
        }
        else
        {
            var withTitle = new AutoChartOptions { Density = options.Density, LinesPerBox = options.LinesPerBox, Curve = options.Curve, Title = tags.Title };
            foreach (var hard in Difficulties)
            {
                cancel.ThrowIfCancellationRequested();
                var chart = AutoCharter.Write(song, hard, withTitle);
                charts.Add(new GeneratedChart(hard, chart, Meta(song, chart, hard, tags)));
            }

            Levels(charts);
        }

        progress?.Invoke(0.95);
        var picture = SongPicture.Png(song);
        progress?.Invoke(1);
        return new AutoChartResult { Analysis = song, Title = tags.Title, Artist = tags.Artist, Charts = charts, Explanation = explanation, PicturePng = picture };
    }

    /// <exception cref="AutoChartException">The length is outside what can be charted.</exception>
    public static void CheckLength(double seconds)
    {
        if (seconds < MinSeconds)
        {
            throw new AutoChartException(string.Create(CultureInfo.InvariantCulture, $"The song is only {seconds:0.0} s long; charts need at least {MinSeconds:0} s of music."));
        }

        if (seconds > MaxSeconds)
        {
            throw new AutoChartException(string.Create(CultureInfo.InvariantCulture, $"The song is {seconds / 60:0} minutes long; charts are made for songs of up to {MaxSeconds / 60:0} minutes."));
        }
    }

    private static MetaData Meta(SongAnalysis song, ChartData chart, Hard hard, SongTags tags)
    {
        var meta = new MetaData
        {
            musicName = tags.Title,
            musicWriter = tags.Artist,
            musicBpmText = BpmText(song),
            artWriter = ArtWriter,
            description = "Charted from the audio.",
            chartWriter = ChartWriter,
            hard = hard,
            musicLength = (float)song.Seconds,
        };
        GameController.Count(meta, chart);
        return meta;
    }

    private static string BpmText(SongAnalysis song)
    {
        if (song.Tempos.Count < 2)
        {
            return Math.Round(song.MainBpm).ToString(CultureInfo.InvariantCulture);
        }

        double low = song.Tempos.Min(t => t.Bpm), high = song.Tempos.Max(t => t.Bpm);
        return Math.Round(high - low) < 2
            ? Math.Round(song.MainBpm).ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{Math.Round(low)}-{Math.Round(high)}");
    }

    /// <summary>
    /// A level per chart from its density: notes per second over its playing span, counted as much by the
    /// busiest ten seconds as by the mean, on a log scale (1 … 16); a harder chart is never below an easier one.
    /// </summary>
    private static void Levels(List<GeneratedChart> charts)
    {
        int previous = 0;
        foreach (var c in charts)
        {
            var times = c.Chart.boxes.SelectMany(b => b.lines).SelectMany(l => l.onlineNotes.Concat(l.offlineNotes)).Select(n => (double)n.hitTime).Order().ToArray();
            int level = 1;
            if (times.Length > 1)
            {
                double span = Math.Max(10, times[^1] - times[0]);
                double mean = times.Length / span;
                int busiest = 0;
                for (int i = 0, j = 0; i < times.Length; i++)
                {
                    while (times[i] - times[j] > 10)
                    {
                        j++;
                    }

                    busiest = Math.Max(busiest, i - j + 1);
                }

                double nps = (mean + (busiest / 10.0)) / 2;
                level = (int)Math.Clamp(Math.Round((5.5 * Math.Log(Math.Max(0.1, nps))) + 1.5), 1, 16);
            }

            level = Math.Max(level, Math.Min(16, previous + 1));
            previous = level;
            c.Meta.chartLevel = level.ToString(CultureInfo.InvariantCulture);
        }
    }
}
