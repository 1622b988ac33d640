using Data.Enumerate;

namespace Data.ChartData;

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
