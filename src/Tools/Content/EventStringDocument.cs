namespace Framebeat.Tools.Content;

internal sealed class EventStringDocument
{
    public float startTime;
    public float endTime;
    public string startValue = "";
    public string endValue = "";
}
