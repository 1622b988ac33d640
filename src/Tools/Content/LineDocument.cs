using Newtonsoft.Json;

namespace Framebeat.Tools.Content;

internal sealed class LineDocument
{
    public List<NoteDocument> onlineNotes = [];
    public int onlineNotesLength;
    public List<NoteDocument> offlineNotes = [];
    public int offlineNotesLength;
    public List<EventDocument> speed = [];

    /// <summary>Scroll distance; absent (null) in the chart source form.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public CurveDocument? far;

    /// <summary>Scroll speed; absent (null) in the chart source form.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public CurveDocument? career;
}
