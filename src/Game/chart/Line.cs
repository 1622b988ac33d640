using Framebeat.Engine.Animation;

namespace Data.ChartData;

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
