using System.Globalization;
using Framebeat.Engine.Audio;
using Library.AutoChart;

namespace Library.Import;

/// <summary>
/// The import's chart generator for an audio file without a chart: the song is decoded whole, its tags read, and
/// <see cref="AutoChart.AutoChart.Generate"/> writes its charts and its picture. A song it cannot chart (silent, too short
/// or too long) is skipped with its explanation.
/// </summary>
public sealed class AutoChartGenerator : IChartGenerator
{
    public SourceSong? Generate(string audioPath, CancellationToken cancel)
    {
        float[] samples;
        int channels, rate;
        using (var reader = AudioPcmReader.Open(audioPath))
        {
            channels = reader.Channels;
            rate = reader.SampleRate;
            var all = new List<float>((int)Math.Min(int.MaxValue / 2, reader.TotalFrames * channels));
            var block = new float[4096 * channels];
            int n;
            while ((n = reader.Read(block, 4096)) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                all.AddRange(block.AsSpan(0, n * channels));
            }
            samples = [.. all];
        }
        AutoChartResult result;
        try
        {
            result = AutoChart.AutoChart.Generate(new PcmAudio(samples, channels, rate), SongTags.Read(audioPath), cancel: cancel);
        }
        catch (AutoChartException e)
        {
            throw new ImportException($"{Path.GetFileName(audioPath)}: no chart could be made ({e.Message}).", e);
        }
        if (result.Charts.Count == 0)
        {
            throw new ImportException($"{Path.GetFileName(audioPath)}: no chart could be made ({result.Explanation}).");
        }
        string picture = Path.Combine(Path.GetTempPath(), "framebeat-autochart-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(picture, result.PicturePng);
        var song = new SourceSong
        {
            Format = "generated",
            Origin = audioPath,
            Title = result.Title,
            Artist = result.Artist,
            Charter = AutoChart.AutoChart.ChartWriter,
            Audio = [new SourceAudio(audioPath)],
            Picture = picture,
            PictureIsTemporary = true,
        };
        foreach (var c in result.Charts)
        {
            double level = double.TryParse(c.Meta.chartLevel, NumberStyles.Float, CultureInfo.InvariantCulture, out var l) ? l : (int)c.Hard + 1;
            song.Built.Add(new BuiltChart(c.Chart, c.Meta, level, c.Hard.ToString(), 0));
        }
        return song;
    }
}
