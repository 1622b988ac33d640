namespace Data.ChartData;

/// <summary>The nine event lists of a box, each sorted by start time, with lazily cached counts.</summary>
public class BoxEvents
{
    public Event[] moveX = null!;
    private int lengthMoveX = -1;
    public Event[] moveY = null!;
    private int lengthMoveY = -1;
    public Event[] rotate = null!;
    private int lengthRotate = -1;
    public Event[] alpha = null!;
    private int lengthAlpha = -1;
    public Event[] scaleX = null!;
    private int lengthScaleX = -1;
    public Event[] scaleY = null!;
    private int lengthScaleY = -1;
    public Event[] centerX = null!;
    private int lengthCenterX = -1;
    public Event[] centerY = null!;
    private int lengthCenterY = -1;
    public Event[] lineAlpha = null!;
    private int lengthLineAlpha = -1;

    public int LengthMoveX => Count(ref lengthMoveX, moveX);
    public int LengthMoveY => Count(ref lengthMoveY, moveY);
    public int LengthRotate => Count(ref lengthRotate, rotate);
    public int LengthAlpha => Count(ref lengthAlpha, alpha);
    public int LengthScaleX => Count(ref lengthScaleX, scaleX);
    public int LengthScaleY => Count(ref lengthScaleY, scaleY);
    public int LengthCenterX => Count(ref lengthCenterX, centerX);
    public int LengthCenterY => Count(ref lengthCenterY, centerY);
    public int LengthLineAlpha => Count(ref lengthLineAlpha, lineAlpha);

    private static int Count(ref int cached, Event[] events)
    {
        if (cached < 0)
        {
            cached = events.Length;
        }

        return cached;
    }
}
