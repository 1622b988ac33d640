namespace Data.PlotData;

/// <summary>One screen of a chapter, holding its lines (branches).</summary>
public class Screen
{
    public string? screenTitle;
    public string? description;
    public string? coverTexturePath;
    public List<Line> lines = [];
}
