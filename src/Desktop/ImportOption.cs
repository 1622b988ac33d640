using Framebeat.Engine;
using Library;
using Library.Import;

namespace Framebeat.Desktop;

/// <summary>
/// "--import PATH… [--replace]": imports song files and folders into the player's library without opening the window,
/// prints what it did, and exits 0 when everything was imported, 1 otherwise.
/// </summary>
internal sealed class ImportOption
{
    public const string Usage =
        "  --import PATH... [--replace]       import songs (.osz, .osu, .sm, .ssc, song folders, zips) into the data folder's Songs/ and exit;\n" +
        "                                     --replace updates songs already in the library (same title, artist and charter)";

    private ImportOption(List<string> paths, bool replace)
    {
        Paths = paths;
        Replace = replace;
    }

    public List<string> Paths { get; }

    public bool Replace { get; }

    /// <summary>Removes --import, its paths (every argument up to the next option) and --replace from <paramref name="args"/>; null without --import.</summary>
    public static ImportOption? Extract(ref string[] args, out string? error)
    {
        error = null;
        var rest = new List<string>(args.Length);
        List<string>? paths = null;
        bool replace = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--import")
            {
                paths ??= [];
                while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    paths.Add(args[++i]);
                }
            }
            else if (args[i] == "--replace")
            {
                replace = true;
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        args = [.. rest];
        if (paths is null)
        {
            if (replace)
            {
                error = "--replace is only used with --import";
            }
            return null;
        }
        if (paths.Count == 0)
        {
            error = "--import needs at least one file or folder";
            return null;
        }
        return new ImportOption(paths, replace);
    }

    /// <summary>
    /// Imports into the data folder (the one --data-dir chose, if any) and prints the summary. While a game runs on that
    /// folder nothing is imported from here (the two would write its library at once): the game takes the files by a drop
    /// onto its window or from its Import folder.
    /// </summary>
    public int Run()
    {
        string data = Application.persistentDataPath;
        using var folderLock = DataFolderLock.TryAcquire(data, out bool heldElsewhere, out _);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"Framebeat: the game is running on the data folder {data}; drop the files onto its window, or put them in {Path.Combine(data, ImportManager.ImportFolderName)} for its next start.");
            return 1;
        }
        return ImportCommandLine.Run(Paths, SongLibrary.SongsFolderOf(data), Path.Combine(data, SongLibrary.StagingName), Replace, Console.Out);
    }
}
