namespace Library.Import;

/// <summary>What an import did: the songs added, those updated in place, and what was skipped and why.</summary>
public sealed class ImportSummary
{
    public List<ImportedSong> Added { get; } = [];

    public List<ImportedSong> Updated { get; } = [];

    public List<SkippedItem> Skipped { get; } = [];

    /// <summary>The replays imported, as shown ("title (difficulty)").</summary>
    public List<string> Replays { get; } = [];

    /// <summary>The library folders written (added or updated), for the song list to pick up.</summary>
    public List<string> Folders { get; } = [];

    /// <summary>True when something was imported and nothing was skipped.</summary>
    public bool AllImported => Skipped.Count == 0 && Added.Count + Updated.Count + Replays.Count > 0;

    /// <summary>The summary as lines of text: what was added, what was updated, what was skipped and why.</summary>
    public IEnumerable<string> Lines(string added = "added", string updated = "updated", string skipped = "skipped", string note = "note", string nothing = "nothing to import", string replay = "replay")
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
        foreach (var r in Replays)
        {
            yield return $"{replay}: {r}";
        }
        foreach (var s in Skipped)
        {
            yield return $"{skipped}: {s.Source}: {s.Reason}";
        }
        if (Added.Count + Updated.Count + Replays.Count + Skipped.Count == 0)
        {
            yield return nothing;
        }
    }

    private static string Describe(ImportedSong s) =>
        $"{s.Title}{(s.Artist.Length > 0 ? " — " + s.Artist : "")} ({s.Format}, {s.Difficulties} {(s.Difficulties == 1 ? "difficulty" : "difficulties")})";
}
