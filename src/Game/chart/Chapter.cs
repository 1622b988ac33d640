using Framebeat.Engine.Configuration;

namespace Data.ChartData;

/// <summary>A catalogue entry: a folder under "MusicPack/" holding song folders, in list order.</summary>
public class Chapter
{
    [Text(TextRule.FileName)]
    public string chapterName = "";
    [Text(TextRule.FileName), Count(1, 10000)]
    public string[] musicPath = [];
}
