using Newtonsoft.Json;

namespace Framebeat.Tools.Content;

internal sealed class BoxEventsDocument
{
    public List<EventDocument> moveX = [];
    public List<EventDocument> moveY = [];
    public List<EventDocument> rotate = [];
    public List<EventDocument> alpha = [];
    public List<EventDocument> scaleX = [];
    public List<EventDocument> scaleY = [];
    public List<EventDocument> centerX = [];
    public List<EventDocument> centerY = [];
    public List<EventDocument> lineAlpha = [];

    [JsonIgnore]
    public IEnumerable<List<EventDocument>> All => [moveX, moveY, rotate, alpha, scaleX, scaleY, centerX, centerY, lineAlpha];
}
