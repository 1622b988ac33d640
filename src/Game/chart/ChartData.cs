using Data.Enumerate;
using Framebeat.Engine.Animation;

namespace Data.ChartData;

/// <summary>The root of a chart document: its boxes and its chart texts.</summary>
public class ChartData
{
    /// <summary>The boxes, in the order their objects are created (the index is the drawing layer).</summary>
    public Box[] boxes = null!;

    /// <summary>The chart texts, by start time; may be null or empty.</summary>
    public Text[]? texts;
}

/// <summary>A frame on the screen driven by nine event lists, carrying judge lines.</summary>
public class Box
{
    public BoxEvents boxEvents = null!;
    public Line[] lines = null!;
}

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

/// <summary>A judge line: notes from above and below, speed events and the scroll curves.</summary>
public class Line
{
    /// <summary>Notes arriving from above the line, by hit time.</summary>
    public Note[] onlineNotes = null!;

    /// <summary>Cached count of <see cref="onlineNotes"/>; −1 until first read.</summary>
    public int onlineNotesLength = -1;

    /// <summary>Notes arriving from below the line, by hit time.</summary>
    public Note[] offlineNotes = null!;

    /// <summary>Cached count of <see cref="offlineNotes"/>; −1 until first read.</summary>
    public int offlineNotesLength = -1;

    /// <summary>Speed events, turned into <see cref="career"/> and <see cref="far"/> by the authoring tools.</summary>
    public Event[]? speed;

    /// <summary>Scroll distance (world units) as a function of play time.</summary>
    public AnimationCurve far = null!;

    /// <summary>Scroll speed as a function of play time; stored only.</summary>
    public AnimationCurve? career;

    public int OnlineNotesLength
    {
        get
        {
            if (onlineNotesLength < 0)
            {
                onlineNotesLength = onlineNotes.Length;
            }

            return onlineNotesLength;
        }
    }

    public int OfflineNotesLength
    {
        get
        {
            if (offlineNotesLength < 0)
            {
                offlineNotesLength = offlineNotes.Length;
            }

            return offlineNotesLength;
        }
    }
}

/// <summary>One note of a judge line.</summary>
public class Note
{
    /// <summary>How long any note other than a Hold stays after its hit time, in seconds.</summary>
    public const float DefaultHoldTime = 0.15f;

    public NoteType noteType;
    public float hitTime;
    public float holdTime;
    public NoteEffect effect;
    public float positionX;
    public bool isClockwise;
    public bool hasOther;

    /// <summary>The line's scroll distance at the hit time; computed when the line is set up, never stored.</summary>
    [NonSerialized]
    public float hitFloorPosition;

    /// <summary>The hold length for a Hold, 0.15 for every other kind; writing stores into <see cref="holdTime"/>.</summary>
    public float HoldTime
    {
        get => noteType == NoteType.Hold ? holdTime : DefaultHoldTime;
        set => holdTime = value;
    }

    /// <summary>The time after which the note is finished with.</summary>
    public float EndTime => hitTime + (noteType == NoteType.Hold ? holdTime : DefaultHoldTime);
}

/// <summary>One span of a float quantity, shaped by its curve.</summary>
public class Event
{
    public float startTime;
    public float endTime;
    public float startValue;
    public float endValue;

    /// <summary>Maps progress 0..1 through the span to the blend factor between the two values.</summary>
    public AnimationCurve curve = null!;
}

/// <summary>One span of a string quantity; carried, not interpreted.</summary>
public class EventString
{
    public float startTime;
    public float endTime;
    public string? startValue;
    public string? endValue;
}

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
