namespace Framebeat.Tools.Content;

internal sealed class BoxDocument
{
    public BoxEventsDocument boxEvents = new();
    public List<LineDocument> lines = [];
}
