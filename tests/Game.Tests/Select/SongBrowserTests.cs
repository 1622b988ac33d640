using Library;

namespace Framebeat.Game.Tests.Select;

public sealed class SongBrowserTests
{
    /// <summary>Six songs in list order: shipped ones first, then the library's (index = list place).</summary>
    private static SongBrowser Browser()
    {
        var browser = new SongBrowser();
        browser.SetSongs(
        [
            Song("Paper Comets", "Lin", "Ana", 3, 11, 128, null, "Single", "内置"),
            Song("Lumen Drift", "Kay", "Ana", 2, 9, 174, null, "Single", "内置"),
            Song("マニアテスト", "Tester", "ＭＡＰＰＥＲ", 5, 5, 150, "2026-01-03", "osu!", "osu!"),
            Song("Ελάφι", "Δήμος", "Ben", 12, 14, 128, "2026-01-05", "sm", "StepMania"),
            Song("Straße", "Kay", "cAt", float.NaN, float.NaN, 90, "2026-01-04", "sm", "StepMania"),
            Song("lumen drift", "Kay", "Ben", 7, 7, 200, "2026-01-02", "fof", "Frets on Fire"),
        ]);
        return browser;
    }

    private static SongFacts Song(string title, string artist, string charter, float min, float max, double bpm, string? added, string pack, string source) => new()
    {
        title = title,
        artist = artist,
        charter = charter,
        levelMin = min,
        levelMax = max,
        bpm = bpm,
        added = added is null ? DateTime.MinValue : DateTime.Parse(added, System.Globalization.CultureInfo.InvariantCulture),
        pack = pack,
        source = source,
    };

    public static TheoryData<string, SongSort, SongGrouping, float, float, int[]> Cases => new()
    {
        // Nothing typed: every song in list order; by title, ties keep list order (1 before 5).
        { "", SongSort.List, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [0, 1, 2, 3, 4, 5] },
        { "", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [1, 5, 0, 4, 3, 2] },
        // Case-insensitive in any script; title, artist and charter are all searched; surrounding spaces ignored.
        { "LUMEN", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [1, 5] },
        { "ελάφι", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [3] },
        { "δήμ", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [3] },
        { "テスト", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [2] },
        { "ｍａｐ", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [2] },
        { "  cat ", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [4] },
        { "ben", SongSort.Artist, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [5, 3] },
        // Nothing matches: an empty list.
        { "zzz", SongSort.Title, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [] },
        // Level: by the highest level, songs without one last; BPM ties keep list order; newest added first.
        { "", SongSort.Level, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [2, 5, 1, 0, 3, 4] },
        { "", SongSort.Bpm, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [4, 0, 3, 2, 1, 5] },
        { "", SongSort.Added, SongGrouping.None, float.NegativeInfinity, float.PositiveInfinity, [3, 4, 2, 5, 0, 1] },
        // A range keeps a song with any difficulty inside it (both ends count); a song without a level is left out.
        { "", SongSort.Title, SongGrouping.None, 9f, 12f, [1, 0, 3] },
        { "", SongSort.Title, SongGrouping.None, 15f, 20f, [] },
        { "lumen", SongSort.Title, SongGrouping.None, 8f, 8f, [1] },
        // Grouped: by group name first, then the sort inside each group.
        { "", SongSort.Title, SongGrouping.Source, float.NegativeInfinity, float.PositiveInfinity, [5, 2, 4, 3, 1, 0] },
        { "", SongSort.Bpm, SongGrouping.Pack, float.NegativeInfinity, float.PositiveInfinity, [5, 2, 0, 1, 4, 3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShowsTheSongsOfTheSearchRangeSortAndGrouping(string query, SongSort sort, SongGrouping grouping, float min, float max, int[] expected)
    {
        var browser = Browser();
        browser.Sort = sort;
        browser.Grouping = grouping;
        browser.LevelMin = min;
        browser.LevelMax = max;
        browser.Refresh(query);
        Assert.Equal(expected, browser.Shown);
    }

    [Fact]
    public void AKeystrokeAllocatesNothingOnceWarm()
    {
        var browser = Browser();
        browser.Sort = SongSort.Bpm;
        browser.Grouping = SongGrouping.Source;
        browser.Refresh("lumen drift");
        string[] queries = ["l", "lu", "lum", "ΕΛ", ""];
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string query in queries)
        {
            browser.Refresh(query);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
