using Newtonsoft.Json;

namespace Framebeat.Tools.Content;

// The chart and metadata documents as the generator writes them. Field names are the JSON keys.

internal sealed class ChartDocument
{
    public List<BoxDocument> boxes = [];
    public List<TextDocument> texts = [];
}

internal sealed class BoxDocument
{
    public BoxEventsDocument boxEvents = new();
    public List<LineDocument> lines = [];
}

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

internal sealed class NoteDocument
{
    public int noteType;
    public float hitTime;
    public float holdTime;
    public int effect;
    public float positionX;
    public bool isClockwise;
    public bool hasOther;
}

internal sealed class EventDocument
{
    public float startTime;
    public float endTime;
    public float startValue;
    public float endValue;
    public CurveDocument curve = CurveDocument.Linear();
}

internal sealed class EventStringDocument
{
    public float startTime;
    public float endTime;
    public string startValue = "";
    public string endValue = "";
}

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

internal sealed class CurveDocument
{
    /// <summary>Weight that makes a weighted key evaluate like an unweighted Hermite key.</summary>
    public const float NeutralWeight = 1f / 3f;

    public List<KeyDocument> keys = [];
    public int preWrapMode = 8;
    public int postWrapMode = 8;

    public static CurveDocument Linear() => new()
    {
        keys = [Key(0, 0, 1, 1), Key(1, 1, 1, 1)],
    };

    /// <summary>Slow at both ends.</summary>
    public static CurveDocument EaseInOut() => new()
    {
        keys = [Key(0, 0, 0, 0), Key(1, 1, 0, 0)],
    };

    /// <summary>Fast start, slow end.</summary>
    public static CurveDocument EaseOut() => new()
    {
        keys = [Key(0, 0, 2, 2), Key(1, 1, 0, 0)],
    };

    /// <summary>Slow start, fast end.</summary>
    public static CurveDocument EaseIn() => new()
    {
        keys = [Key(0, 0, 0, 0), Key(1, 1, 2, 2)],
    };

    /// <summary>Goes past the end value and settles back.</summary>
    public static CurveDocument Overshoot() => new()
    {
        keys = [Key(0, 0, 3, 3), Key(0.7f, 1.1f, 0, 0), Key(1, 1, 0, 0)],
    };

    public static KeyDocument Key(float time, float value, float inTangent, float outTangent) => new()
    {
        time = time,
        value = value,
        inTangent = inTangent,
        outTangent = outTangent,
        inWeight = NeutralWeight,
        outWeight = NeutralWeight,
        weightedMode = 0,
    };
}

internal sealed class KeyDocument
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;
    public int weightedMode;
}
