namespace Library;

/// <summary>How song selection gathers its songs: not at all, by pack (a shipped song's chapter), or by source (shipped, or the import's format).</summary>
public enum SongGrouping
{
    None,
    Pack,
    Source,
}
