namespace Data.ChartData;

/// <summary>A frame on the screen driven by nine event lists, carrying judge lines.</summary>
public class Box
{
    public BoxEvents boxEvents = null!;
    public Line[] lines = null!;
}
