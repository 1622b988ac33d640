namespace Data.ChartData;

/// <summary>The root of a chart document: its boxes and its chart texts.</summary>
public class ChartData
{
    /// <summary>The boxes, in the order their objects are created (the index is the drawing layer).</summary>
    public Box[] boxes = null!;

    /// <summary>The chart texts, by start time; may be null or empty.</summary>
    public Text[]? texts;
}
