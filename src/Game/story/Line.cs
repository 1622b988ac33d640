namespace Data.PlotData;

/// <summary>One branch of a screen: the steps followed under its jump condition.</summary>
public class Line
{
    public int lineID;
    public string? jumpCondition;
    public List<Node> nodes = [];
}
