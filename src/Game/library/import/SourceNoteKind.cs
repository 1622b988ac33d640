namespace Library.Import;

/// <summary>What a source note becomes before it is placed: a single hit, or a hold with an end.</summary>
public enum SourceNoteKind
{
    Tap = 0,
    Hold = 1,
}
