namespace Library.Import;

/// <summary>How far an import has come: <see cref="Done"/> of <see cref="Total"/> inputs, working on <see cref="Current"/>.</summary>
public readonly record struct ImportProgress(int Done, int Total, string Current)
{
    public float Fraction => Total <= 0 ? 0f : Math.Clamp((float)Done / Total, 0f, 1f);
}

/// <summary>A song the import put into the library.</summary>
/// <param name="Title">The song's title as listed.</param>
/// <param name="Artist">Its artist.</param>
/// <param name="Format">The source's format.</param>
/// <param name="Folder">Its folder in the library.</param>
/// <param name="Difficulties">How many difficulties it has.</param>
/// <param name="Notes">What was left out or read specially (a picture refused, a text read as Shift-JIS).</param>
public sealed record ImportedSong(string Title, string Artist, string Format, string Folder, int Difficulties, IReadOnlyList<string> Notes);

/// <summary>An input, or a song in it, that was not imported, and why.</summary>
public sealed record SkippedItem(string Source, string Reason);

/// <summary>What an import did: the songs added, those updated in place, and what was skipped and why.</summary>
public sealed class ImportSummary
{
    public List<ImportedSong> Added { get; } = [];

    public List<ImportedSong> Updated { get; } = [];

    public List<SkippedItem> Skipped { get; } = [];

    /// <summary>The library folders written (added or updated), for the song list to pick up.</summary>
    public List<string> Folders { get; } = [];

    /// <summary>True when something was imported and nothing was skipped.</summary>
    public bool AllImported => Skipped.Count == 0 && Added.Count + Updated.Count > 0;

    /// <summary>The summary as lines of text: what was added, what was updated, what was skipped and why.</summary>
    public IEnumerable<string> Lines(string added = "added", string updated = "updated", string skipped = "skipped", string note = "note", string nothing = "nothing to import")
    {
        foreach (var s in Added)
        {
            yield return $"{added}: {Describe(s)}";
            foreach (var n in s.Notes)
            {
                yield return $"  {note}: {n}";
            }
        }
        foreach (var s in Updated)
        {
            yield return $"{updated}: {Describe(s)}";
            foreach (var n in s.Notes)
            {
                yield return $"  {note}: {n}";
            }
        }
        foreach (var s in Skipped)
        {
            yield return $"{skipped}: {s.Source}: {s.Reason}";
        }
        if (Added.Count + Updated.Count + Skipped.Count == 0)
        {
            yield return nothing;
        }
    }

    private static string Describe(ImportedSong s) =>
        $"{s.Title}{(s.Artist.Length > 0 ? " — " + s.Artist : "")} ({s.Format}, {s.Difficulties} {(s.Difficulties == 1 ? "difficulty" : "difficulties")})";
}

/// <summary>The question asked before an import replaces a song already in the library.</summary>
/// <param name="Title">The song's title.</param>
/// <param name="Artist">Its artist.</param>
/// <param name="Charter">Its charter.</param>
/// <param name="Source">The input being imported.</param>
public sealed record ReplaceQuestion(string Title, string Artist, string Charter, string Source);

/// <summary>
/// Makes a chart for an audio file that came without one. The import calls it for each such file; null means it made
/// none, and the file is skipped with the reason "no chart".
/// </summary>
public interface IChartGenerator
{
    /// <summary>A song with at least one chart, whose <see cref="SourceSong.Audio"/> names <paramref name="audioPath"/>; or null.</summary>
    SourceSong? Generate(string audioPath, CancellationToken cancel);
}
