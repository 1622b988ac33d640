namespace Library;

/// <summary>
/// Song selection's view of its songs: the songs whose title, artist or charter contains the typed text (any script,
/// without regard to case), that have a difficulty inside the level range, gathered by pack or source and ordered by
/// their own order, title, artist, level (the highest), BPM or date added (newest first); ties keep the list's own order. The result is
/// built into a buffer that is reused, so a keystroke allocates nothing once the browser has seen the whole list.
/// </summary>
public sealed class SongBrowser
{
    private readonly List<SongFacts> songs = new();
    private readonly List<string> haystacks = new();
    private readonly List<int> shown = new();
    private readonly Comparison<int> order;
    private char[] needle = new char[64];
    private int needleLength;

    public SongBrowser() => order = Compare;

    /// <summary>The song indices shown, in order.</summary>
    public IReadOnlyList<int> Shown => shown;

    public SongSort Sort { get; set; }
    public SongGrouping Grouping { get; set; }

    /// <summary>The level range a song must have a difficulty in (inclusive); songs without a known level pass only the full range.</summary>
    public float LevelMin { get; set; } = float.NegativeInfinity;
    public float LevelMax { get; set; } = float.PositiveInfinity;

    public int SongCount => songs.Count;

    /// <summary>The facts of song <paramref name="index"/>.</summary>
    public SongFacts Facts(int index) => songs[index];

    /// <summary>Replaces the songs (their indices are those of the list).</summary>
    public void SetSongs(IEnumerable<SongFacts> facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        songs.Clear();
        haystacks.Clear();
        foreach (var f in facts)
        {
            songs.Add(f);
            haystacks.Add(string.Concat(f.title, "\n", f.artist, "\n", f.charter).ToUpperInvariant());
        }
        if (shown.Capacity < songs.Count)
        {
            shown.Capacity = songs.Count;
        }
    }

    /// <summary>The group a song falls in under the current grouping ("" without one).</summary>
    public string GroupOf(int index) => Grouping switch
    {
        SongGrouping.Pack => songs[index].pack,
        SongGrouping.Source => songs[index].source,
        _ => "",
    };

    /// <summary>Builds <see cref="Shown"/> for <paramref name="query"/> (surrounding spaces ignored) and the current range, sort and grouping.</summary>
    public void Refresh(ReadOnlySpan<char> query)
    {
        query = query.Trim();
        if (needle.Length < query.Length)
        {
            needle = new char[query.Length * 2];
        }
        needleLength = query.ToUpperInvariant(needle);
        var key = needle.AsSpan(0, needleLength);
        bool anyLevel = float.IsNegativeInfinity(LevelMin) && float.IsPositiveInfinity(LevelMax);
        shown.Clear();
        for (int i = 0; i < songs.Count; i++)
        {
            var f = songs[i];
            if (!anyLevel && (float.IsNaN(f.levelMax) || f.levelMax < LevelMin || f.levelMin > LevelMax))
            {
                continue;
            }
            if (key.Length > 0 && !haystacks[i].AsSpan().Contains(key, StringComparison.Ordinal))
            {
                continue;
            }
            shown.Add(i);
        }
        shown.Sort(order);
    }

    private int Compare(int a, int b)
    {
        var x = songs[a];
        var y = songs[b];
        int c = string.Compare(GroupOf(a), GroupOf(b), StringComparison.OrdinalIgnoreCase);
        if (c == 0)
        {
            c = Sort switch
            {
                SongSort.Title => string.Compare(x.title, y.title, StringComparison.OrdinalIgnoreCase),
                SongSort.Artist => string.Compare(x.artist, y.artist, StringComparison.OrdinalIgnoreCase),
                SongSort.Level => Level(x).CompareTo(Level(y)),
                SongSort.Bpm => x.bpm.CompareTo(y.bpm),
                SongSort.Added => y.added.CompareTo(x.added),
                _ => 0,
            };
        }
        return c != 0 ? c : a.CompareTo(b);
    }

    /// <summary>Songs without a known level sort after every level.</summary>
    private static float Level(SongFacts f) => float.IsNaN(f.levelMax) ? float.PositiveInfinity : f.levelMax;
}
