namespace Library.Import;

/// <summary>An input, or a song in it, that was not imported, and why.</summary>
public sealed record SkippedItem(string Source, string Reason);
