namespace Framebeat.Tools.Content;

internal sealed class EventStringDocument
{
    public float startTime = 0;
    public float endTime = 0;
    public string startValue = "";
    public string endValue = "";
}
