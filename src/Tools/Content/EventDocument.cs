namespace Framebeat.Tools.Content;

internal sealed class EventDocument
{
    public float startTime;
    public float endTime;
    public float startValue;
    public float endValue;
    public CurveDocument curve = CurveDocument.Linear();
}
