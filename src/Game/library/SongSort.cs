namespace Library;

/// <summary>The order song selection lists its songs in.</summary>
public enum SongSort
{
    /// <summary>The list's own order: the shipped songs in catalogue order, then the library by pack and title.</summary>
    List,
    Title,
    Artist,
    Level,
    Bpm,
    Added,
}
