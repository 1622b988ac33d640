namespace Data.Enumerate;

/// <summary>Kind of a note. The value also indexes a line's note pools, so the order is fixed.</summary>
public enum NoteType
{
    Tap = 0,
    Hold = 1,
    Drag = 2,
    Flick = 3,
    Point = 4,
    FullFlickPink = 5,
    FullFlickBlue = 6,
}
