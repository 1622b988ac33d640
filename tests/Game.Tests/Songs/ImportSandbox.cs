using System.Security.Cryptography;
using Data.ChartData;
using Data.Enumerate;
using Library;
using Library.Import;

namespace Framebeat.Game.Tests.Songs;

/// <summary>One imported chart read back from the library: its notes flattened in time order with their box.</summary>
internal sealed record ReadBack(ChartData Chart, MetaData Meta)
{
    public List<(float Time, NoteType Kind, float X, float Hold, int Box)> Notes { get; } =
        [.. Chart.boxes.SelectMany((b, i) => b.lines.SelectMany(l => l.onlineNotes.Concat(l.offlineNotes)).Select(n => (n.hitTime, n.noteType, n.positionX, n.noteType == NoteType.Hold ? n.holdTime : 0f, i)))
            .OrderBy(n => n.hitTime).ThenBy(n => n.positionX)];
}

/// <summary>
/// A data folder of its own for import tests: inputs copied from the fixtures, an import run to its end, the songs it
/// wrote read back through the game's readers, and a fingerprint of every file to show what changed.
/// </summary>
internal sealed class ImportSandbox : IDisposable
{
    public const string Fixtures = "Fixtures/Import";

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("framebeat-import-test-");

    public ImportSandbox()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Inputs);
    }

    public string Data => Path.Combine(root.FullName, "data");

    public string Inputs => Path.Combine(root.FullName, "inputs");

    public string Songs => SongLibrary.SongsFolderOf(Data);

    /// <summary>Copies fixture files (relative to the fixture folder) into an input folder <paramref name="into"/> and returns it.</summary>
    public string Input(string into, params string[] fixtures)
    {
        string folder = Path.Combine(Inputs, into);
        Directory.CreateDirectory(folder);
        foreach (var f in fixtures)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, Fixtures, f), Path.Combine(folder, Path.GetFileName(f)), overwrite: true);
        }
        return folder;
    }

    /// <summary>Writes <paramref name="bytes"/> as an input file and returns its path.</summary>
    public string InputFile(string relative, byte[] bytes)
    {
        string path = Path.Combine(Inputs, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public ImportSummary Import(params string[] paths) => Import(null, null, paths);

    public ImportSummary Import(Func<ReplaceQuestion, Task<bool>>? confirm, ImportConfig? config, params string[] paths)
    {
        var options = new ImportOptions
        {
            SongsFolder = Songs,
            StagingFolder = Path.Combine(Data, SongLibrary.StagingName),
            ConfirmReplace = confirm,
            Config = config ?? new ImportConfig(),
            LinesPerBox = 4,
            ChartGenerator = null,
        };
        return new SongImporter(options).RunAsync(paths).GetAwaiter().GetResult();
    }

    /// <summary>Every chart of the song folder, by difficulty, read back through the chart reader (which validates it).</summary>
    public static Dictionary<Hard, ReadBack> Charts(string songFolder)
    {
        var charts = new Dictionary<Hard, ReadBack>();
        foreach (var hard in Enum.GetValues<Hard>())
        {
            string folder = Path.Combine(songFolder, "ChartFile", hard.ToString());
            if (File.Exists(Path.Combine(folder, "Chart.json")))
            {
                charts[hard] = new ReadBack(ChartReader.Read(File.ReadAllBytes(Path.Combine(folder, "Chart.json"))), MetaDataReader.Read(File.ReadAllText(Path.Combine(folder, "MetaData.json"))));
            }
        }
        return charts;
    }

    /// <summary>Every file and folder under the data folder with a hash of its bytes.</summary>
    public SortedDictionary<string, string> Snapshot()
    {
        var snapshot = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in Directory.EnumerateDirectories(Data, "*", SearchOption.AllDirectories))
        {
            snapshot[Path.GetRelativePath(Data, dir) + "/"] = "";
        }
        foreach (var file in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories))
        {
            snapshot[Path.GetRelativePath(Data, file)] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        }
        return snapshot;
    }

    public void Dispose()
    {
        try
        {
            root.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
