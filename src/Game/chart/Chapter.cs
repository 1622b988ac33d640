namespace Data.ChartData;

/// <summary>A catalogue entry: a folder under "MusicPack/" holding song folders, in list order.</summary>
public class Chapter
{
    public string chapterName = "";
    public string[] musicPath = [];
}
