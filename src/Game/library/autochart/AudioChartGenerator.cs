using System.Globalization;
using Library.Import;

namespace Library.AutoChart;

/// <summary>
/// The import's charts for an audio file that came without one: the file is decoded (on its true timeline, as the
/// import stores its music), checked, analysed and charted at the four difficulties by <see cref="AutoChart.Generate"/>,
/// with a picture drawn from the song. What cannot be charted is refused with a message for the player: a file that is
/// not audio, one cut short, one shorter than <see cref="AutoChart.MinSeconds"/> or longer than
/// <see cref="AutoChart.MaxSeconds"/> (known from its header before it is decoded). A file that holds only silence comes
/// back without charts and with the explanation, and the library keeps it so.
/// </summary>
public sealed class AudioChartGenerator : IChartGenerator
{
    /// <summary>The format named in the import's summary and the song's record.</summary>
    public const string FormatName = "audio";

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
        var tags = SongTags.Read(audioPath);
        AutoChartResult result;
        try
        {
            result = AutoChart.Generate(audio, tags, Options, p => progress?.Invoke(DecodeShare + (p * (1 - DecodeShare))), cancel);
        }
        catch (AutoChartException e)
        {
            throw new ImportException(e.Message, e);
        }

        return ToSource(result, audioPath);
    }

    /// <summary>The song the import stores: the file as its music, the charts as they were made, the picture drawn.</summary>
    internal static SourceSong ToSource(AutoChartResult result, string audioPath)
    {
        var tempos = result.Analysis.Tempos;
        var song = new SourceSong
        {
            Format = FormatName,
            Origin = audioPath,
            Title = result.Title,
            Artist = result.Artist,
            Charter = AutoChart.ChartWriter,
            Illustrator = AutoChart.ArtWriter,
            Audio = [new SourceAudio(audioPath)],
            PicturePng = result.PicturePng,
            BpmMin = tempos.Count > 0 ? tempos.Min(t => t.Bpm) : result.Analysis.MainBpm,
            BpmMax = tempos.Count > 0 ? tempos.Max(t => t.Bpm) : result.Analysis.MainBpm,
            Beats = [.. result.Analysis.Beats],
            Explanation = result.Charts.Count == 0 ? result.Explanation ?? AutoChart.SilentExplanation : null,
        };
        foreach (var c in result.Charts)
        {
            double level = double.Parse(c.Meta.chartLevel, CultureInfo.InvariantCulture);
            song.Charts.Add(new SourceChart { Name = c.Hard.ToString(), Rating = level, Made = new BuiltChart(c.Chart, c.Meta, level, c.Hard.ToString(), 0) });
        }

        return song;
    }
}
