using Data.ChartData;
using Framebeat.Engine.Audio;

namespace Framebeat.Tools.Charts;

/// <summary>
/// Counts a chart's notes into its metadata and measures its music: "chart count" and "content
/// synth" write their metadata through it.
/// </summary>
internal static class ChartCounter
{
    /// <summary>
    /// Sets the true counts and totals of <paramref name="meta"/> from the chart (both sides of every line,
    /// as the game counts them) and its "musicLength"; the other fields, the fake counts included, are kept.
    /// </summary>
    public static void Count(ChartData chart, MetaData meta, float musicLength)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(meta);
        Controller.GameController.Count(meta, chart);
        meta.musicLength = musicLength;
    }

    /// <summary>The length in seconds of a WAV or OGG Vorbis file, as the game's clip reports it.</summary>
    /// <exception cref="ToolException">The file cannot be read as music.</exception>
    public static float MusicLength(string path)
    {
        try
        {
            using var clip = AudioClip.Load(path);
            return clip.length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ToolException($"{path}: cannot read the music ({e.Message})", e);
        }
    }

    /// <summary>
    /// The music of the song that holds <paramref name="chartPath"/> (a chart at
    /// &lt;song&gt;/ChartFile/&lt;difficulty&gt;/Chart.json has its music at &lt;song&gt;/Music/Music.ogg or .wav);
    /// null when there is none.
    /// </summary>
    public static string? FindMusic(string chartPath)
    {
        var chartFolder = Path.GetDirectoryName(Path.GetFullPath(chartPath));
        var song = chartFolder == null ? null : Path.GetDirectoryName(Path.GetDirectoryName(chartFolder));
        if (song == null)
        {
            return null;
        }

        return new[] { "Music.ogg", "Music.wav" }.Select(f => Path.Combine(song, "Music", f)).FirstOrDefault(File.Exists);
    }
}
