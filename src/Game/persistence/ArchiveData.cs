using Framebeat.Engine.Configuration;

namespace Data.ArchiveData;

/// <summary>
/// The save archive: the player's settings and, for every chart ever stored, the best play at each
/// difficulty. Written and read as JSON with the serializer's default settings, members in this order.
/// </summary>
public class ArchiveData
{
    /// <summary>Number of difficulty slots of every <see cref="MusicPack"/>, one per <c>Hard</c> value.</summary>
    public const int SlotCount = 5;

    /// <summary>Format version; written back with whatever value the record holds.</summary>
    [Between(0, int.MaxValue)]
    public int archiveVersion;

    public Polt? polt;

    public Settings settings = null!;

    /// <summary>One entry per stored chart, in the order each chart was first stored.</summary>
    public List<MusicPack> musicPack = null!;

    /// <summary>
    /// The first entry, in list order, whose <see cref="MusicPack.chartID"/> equals <paramref name="chartID"/>
    /// exactly (ordinal, case-sensitive); false with null when there is none.
    /// </summary>
    public bool TryFindMusicArchiveDataByChartID(string chartID, out MusicPack musicPack)
    {
        if (this.musicPack != null)
        {
            foreach (var entry in this.musicPack)
            {
                if (entry != null && string.Equals(entry.chartID, chartID, StringComparison.Ordinal))
                {
                    musicPack = entry;
                    return true;
                }
            }
        }

        musicPack = null!;
        return false;
    }
}
