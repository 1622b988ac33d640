namespace Data.PlotData;

/// <summary>The root marker of the story records.</summary>
public class PlotData
{
}
