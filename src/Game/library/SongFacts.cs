namespace Library;

/// <summary>What the browser knows of one song: the texts it searches and the values it sorts and filters by.</summary>
public sealed class SongFacts
{
    public string title = "";
    public string artist = "";
    public string charter = "";

    /// <summary>The lowest and highest level of the song's difficulties; both NaN when none is known.</summary>
    public float levelMin = float.NaN;
    public float levelMax = float.NaN;
    public double bpm;

    /// <summary>When the song was added (shipped songs: <see cref="DateTime.MinValue"/>).</summary>
    public DateTime added;
    public string pack = "";
    public string source = "";

    /// <summary>The facts of a library entry; <paramref name="shippedLevels"/> and the names are those of its charts when it has no record.</summary>
    public static SongFacts Of(SongEntry song, string title, string artist, string charter, ReadOnlySpan<float> shippedLevels, double shippedBpm, string shippedSource)
    {
        ArgumentNullException.ThrowIfNull(song);
        var facts = new SongFacts { title = title, artist = artist, charter = charter, pack = song.Pack, source = shippedSource, bpm = shippedBpm };
        var levels = shippedLevels;
        if (song.Record is { } record)
        {
            facts.title = record.title.Length > 0 ? record.title : title;
            facts.artist = record.artist.Length > 0 ? record.artist : artist;
            facts.charter = record.charter.Length > 0 ? record.charter : charter;
            facts.source = record.format;
            facts.added = record.AddedTime;
            facts.bpm = record.bpmMax > 0 ? record.bpmMax : shippedBpm;
            levels = record.levels;
        }
        foreach (float level in levels)
        {
            if (level >= 0f && !float.IsNaN(level))
            {
                facts.levelMin = float.IsNaN(facts.levelMin) ? level : MathF.Min(facts.levelMin, level);
                facts.levelMax = float.IsNaN(facts.levelMax) ? level : MathF.Max(facts.levelMax, level);
            }
        }
        return facts;
    }
}
