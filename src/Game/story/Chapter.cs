namespace Data.PlotData;

/// <summary>A story chapter: its screens and its named integer variables.</summary>
public class Chapter
{
    public List<string> locales = [];
    public Dictionary<string, int> intValue = [];
    public string? chapterTitle;
    public string? description;
    public string? coverTexturePath;
    public List<Screen> screens = [];
}
