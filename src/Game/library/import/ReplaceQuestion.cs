namespace Library.Import;

/// <summary>The question asked before an import replaces a song already in the library.</summary>
/// <param name="Title">The song's title.</param>
/// <param name="Artist">Its artist.</param>
/// <param name="Charter">Its charter.</param>
/// <param name="Source">The input being imported.</param>
public sealed record ReplaceQuestion(string Title, string Artist, string Charter, string Source);
