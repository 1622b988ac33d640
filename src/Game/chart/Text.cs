namespace Data.ChartData;

/// <summary>A chart text: a caption shown for a span of time at a moving viewport position.</summary>
public class Text
{
    public float startTime;
    public float endTime;
    public float size;
    public string? text;
    public Event moveX = null!;
    public Event moveY = null!;
    public EventString[]? thisEvent;
    public Event[]? positionX;
    public Event[]? positionY;
    public Event[]? spaceBetween;
    public Event[]? textSize;
    public Event[]? r;
    public Event[]? g;
    public Event[]? b;
    public Event[]? rotate;
    public Event[]? alpha;
}
