namespace Library.Import;

/// <summary>A song the import put into the library.</summary>
/// <param name="Title">The song's title as listed.</param>
/// <param name="Artist">Its artist.</param>
/// <param name="Format">The source's format.</param>
/// <param name="Folder">Its folder in the library.</param>
/// <param name="Difficulties">How many difficulties it has.</param>
/// <param name="Notes">What was left out or read specially (a picture refused, a text read as Shift-JIS).</param>
public sealed record ImportedSong(string Title, string Artist, string Format, string Folder, int Difficulties, IReadOnlyList<string> Notes);
