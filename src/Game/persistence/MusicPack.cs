namespace Data.ArchiveData;

/// <summary>The stored plays of one chart: one slot per difficulty, indexed by the <c>Hard</c> value.</summary>
public class MusicPack
{
    /// <summary>"musicName" + "-" + "musicWriter" of the chart's metadata.</summary>
    public string chartID = null!;

    /// <summary>Exactly <see cref="ArchiveData.SlotCount"/> slots; a slot never stored holds two nulls.</summary>
    public MusicInfo[] musicInfos = null!;
}
