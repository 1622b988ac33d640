namespace Data.PlotData;

/// <summary>One spoken text.</summary>
public class Text
{
    public string? text;
    public string? roleName;
}
