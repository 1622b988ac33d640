using Data.ChartData;
using Data.Enumerate;
using Framebeat.Engine.Audio;

namespace Framebeat.Tools.Charts;

/// <summary>
/// Counts a chart's notes into its metadata and measures its music: "chart count" and "content
/// synth" write their metadata through it.
/// </summary>
internal static class ChartCounter
{
    /// <summary>
    /// Sets the six true counts of <paramref name="meta"/> from the chart's notes by kind (both full-flick
    /// kinds count as full flicks), "noteCount" and "trueNoteCount" to their sum and "musicLength";
    /// the other fields, the fake counts included, are left as they are. Offline notes are counted
    /// with the online ones: the score record takes these counts
    /// as its note totals, and every judged note, on either side of its line, counts towards the score.
    /// </summary>
    public static void Count(ChartData chart, MetaData meta, float musicLength)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(meta);
        meta.trueTapCount = meta.trueHoldCount = meta.trueDragCount = meta.trueFlickCount = meta.trueFullFlickCount = meta.truePointCount = 0;
        foreach (var line in chart.boxes.SelectMany(b => b.lines))
        {
            foreach (var note in line.onlineNotes.Concat(line.offlineNotes))
            {
                switch (note.noteType)
                {
                    case NoteType.Tap: meta.trueTapCount++; break;
                    case NoteType.Hold: meta.trueHoldCount++; break;
                    case NoteType.Drag: meta.trueDragCount++; break;
                    case NoteType.Flick: meta.trueFlickCount++; break;
                    case NoteType.Point: meta.truePointCount++; break;
                    default: meta.trueFullFlickCount++; break;
                }
            }
        }

        meta.trueNoteCount = meta.trueTapCount + meta.trueHoldCount + meta.trueDragCount + meta.trueFlickCount + meta.trueFullFlickCount + meta.truePointCount;
        meta.noteCount = meta.trueNoteCount;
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
