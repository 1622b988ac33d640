using System.Globalization;
using Library.AutoChart;

namespace Library.Import;

/// <summary>
/// The import's chart generator for an audio file without a chart: the song is decoded and checked
/// (<see cref="SongAudio.Decode"/>: what is not audio, cut short, under 10 s or over 20 minutes is refused with the
/// reason), its tags read, and <see cref="AutoChart.AutoChart.Generate"/> writes its four charts and its picture,
/// telling the import how far it has come. A file that holds only silence comes back without charts, with the
/// explanation the library keeps it with.
/// </summary>
public sealed class AutoChartGenerator : IChartGenerator
{
    /// <summary>Share of the progress the decoding takes; the analysis and the charts take the rest.</summary>
    private const double DecodeShare = 0.25;

    /// <summary>How the charts are made (the difficulty mix); the standard mix when null.</summary>
    public AutoChartOptions? Options { get; init; }

    public SourceSong? Generate(string audioPath, CancellationToken cancel) => Generate(audioPath, null, cancel);

    /// <exception cref="ImportException">The file cannot be charted; the message says why.</exception>
    public SourceSong? Generate(string audioPath, Action<double>? progress, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(audioPath);
        var audio = SongAudio.Decode(audioPath, p => progress?.Invoke(p * DecodeShare), cancel);
        AutoChartResult result;
        try
        {
            result = AutoChart.AutoChart.Generate(audio, SongTags.Read(audioPath), Options, p => progress?.Invoke(DecodeShare + (p * (1 - DecodeShare))), cancel);
        }
        catch (AutoChartException e)
        {
            throw new ImportException(e.Message, e);
        }

        string picture = Path.Combine(Path.GetTempPath(), "framebeat-autochart-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(picture, result.PicturePng);
        var tempos = result.Analysis.Tempos;
        var song = new SourceSong
        {
            Format = "generated",
            Origin = audioPath,
            Title = result.Title,
            Artist = result.Artist,
            Charter = AutoChart.AutoChart.ChartWriter,
            Illustrator = AutoChart.AutoChart.ArtWriter,
            Audio = [new SourceAudio(audioPath)],
            Picture = picture,
            PictureIsTemporary = true,
            BpmMin = tempos.Count > 0 ? tempos.Min(t => t.Bpm) : result.Analysis.MainBpm,
            BpmMax = tempos.Count > 0 ? tempos.Max(t => t.Bpm) : result.Analysis.MainBpm,
            Beats = [.. result.Analysis.Beats],
            Explanation = result.Charts.Count == 0 ? result.Explanation ?? AutoChart.AutoChart.SilentExplanation : null,
        };
        foreach (var c in result.Charts)
        {
            double level = double.TryParse(c.Meta.chartLevel, NumberStyles.Float, CultureInfo.InvariantCulture, out var l) ? l : (int)c.Hard + 1;
            song.Built.Add(new BuiltChart(c.Chart, c.Meta, level, c.Hard.ToString(), 0));
        }

        return song;
    }
}
