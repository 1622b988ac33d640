namespace Data.ChartData;

/// <summary>One span of a string quantity; carried, not interpreted.</summary>
public class EventString
{
    public float startTime;
    public float endTime;
    public string? startValue;
    public string? endValue;
}
