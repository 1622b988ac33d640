namespace Framebeat.Tools.Content;

internal sealed class TextDocument
{
    public float startTime;
    public float endTime;
    public float size;
    public string text = "";
    public EventDocument moveX = new();
    public EventDocument moveY = new();
    public List<EventStringDocument> thisEvent = [];
    public List<EventDocument> positionX = [];
    public List<EventDocument> positionY = [];
    public List<EventDocument> spaceBetween = [];
    public List<EventDocument> textSize = [];
    public List<EventDocument> r = [];
    public List<EventDocument> g = [];
    public List<EventDocument> b = [];
    public List<EventDocument> rotate = [];
    public List<EventDocument> alpha = [];
}
