namespace Framebeat.Tools.Content;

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
