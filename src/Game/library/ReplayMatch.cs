using Data.ArchiveData;
using Data.ChartData;

namespace Library;

/// <summary>
/// Finds the chart a replay was played on among the songs of the game: the song whose metadata at the replay's
/// difficulty has the replay's chart identity ("musicName-musicWriter"), and whose chart has the replay's content hash.
/// A replay whose chart is missing, or whose chart has changed since (another version of it), is refused with the reason.
/// </summary>
public static class ReplayMatch
{
    /// <summary>The song, chart and metadata a replay belongs to.</summary>
    public sealed record Found(SongEntry Song, ChartData Chart, MetaData Meta);

    /// <summary>
    /// The chart of <paramref name="replay"/> among <paramref name="songs"/>, reading a resource's bytes through
    /// <paramref name="load"/> (null for a missing one); or null and the reason the replay is refused.
    /// </summary>
    public static Found? Find(Replay replay, IReadOnlyList<SongEntry> songs, Func<string, byte[]?> load, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(songs);
        ArgumentNullException.ThrowIfNull(load);
        string shown = $"\"{replay.musicName}\" ({replay.hard})";
        bool changed = false;
        foreach (var song in songs)
        {
            var metaBytes = load(song.MetaDataPath(replay.hard));
            if (metaBytes is null)
            {
                continue;
            }
            MetaData meta;
            try
            {
                meta = MetaDataReader.Read(System.Text.Encoding.UTF8.GetString(metaBytes));
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException)
            {
                continue;
            }
            if ((meta.musicName ?? "") + "-" + (meta.musicWriter ?? "") != replay.chartID)
            {
                continue;
            }
            var chartBytes = load(song.ChartPath(replay.hard));
            if (chartBytes is null)
            {
                continue;
            }
            var read = ChartReader.ReadAll(chartBytes);
            if (!read.IsValid || read.Chart is null)
            {
                continue;
            }
            if (replay.IsOf(read.Chart))
            {
                refusal = "";
                return new Found(song, read.Chart, meta);
            }
            changed = true;
        }
        refusal = changed
            ? $"the chart {shown} has changed since this replay was recorded, so the replay cannot be played on it."
            : $"the chart {shown} of this replay is not in the song list.";
        return null;
    }
}
