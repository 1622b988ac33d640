namespace Library.Import;

/// <summary>
/// The import run from a command line (the game's --import, the tools' "chart import"): the same conversion as in the
/// window, with its progress and summary printed. A song already in the library is replaced only when asked for with
/// <paramref name="replace"/>. The exit code is 0 when everything was imported and 1 otherwise.
/// </summary>
public static class ImportCommandLine
{
    public static int Run(IReadOnlyList<string> paths, string songsFolder, string stagingFolder, bool replace, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        var options = new ImportOptions
        {
            SongsFolder = songsFolder,
            StagingFolder = stagingFolder,
            ConfirmReplace = replace ? static _ => Task.FromResult(true) : null,
        };
        var progress = new Printer(output);
        var summary = new SongImporter(options).RunAsync(paths, progress).GetAwaiter().GetResult();
        foreach (var line in summary.Lines())
        {
            output.WriteLine(line);
        }
        if (!replace && summary.Skipped.Any(s => s.Reason.Contains("already in the library", StringComparison.Ordinal)))
        {
            output.WriteLine("(songs already in the library are updated with --replace)");
        }
        output.WriteLine($"{summary.Added.Count} added, {summary.Updated.Count} updated, {summary.Skipped.Count} skipped; library: {songsFolder}");
        return summary.AllImported ? 0 : 1;
    }

    /// <summary>Prints each input as its import starts (synchronously, in order).</summary>
    private sealed class Printer(TextWriter output) : IProgress<ImportProgress>
    {
        public void Report(ImportProgress value)
        {
            if (value.Done < value.Total && value.Part == 0)
            {
                output.WriteLine($"importing {value.Done + 1}/{value.Total}: {value.Current}");
            }
        }
    }
}
