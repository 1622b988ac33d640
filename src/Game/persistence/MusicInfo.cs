using Data.ChartData;

namespace Data.ArchiveData;

/// <summary>One difficulty slot: copies of the chart's metadata and of the score record of the stored play.</summary>
public class MusicInfo
{
    public MetaData? metaData;

    public Grade? grade;
}
