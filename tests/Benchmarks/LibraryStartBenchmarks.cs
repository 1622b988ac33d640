using System.Globalization;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Hosting;
using Library;
using Library.Import;

namespace Framebeat.Benchmarks;

/// <summary>
/// Song selection opened with 1,000 songs in the player's library (copies of one converted song, each under a title
/// of its own), from loading the scene to the list built and its first frames drawn: the time, the bytes allocated,
/// and the managed heap it leaves. And, on the open screen, one keystroke of a search: the letter typed, the list
/// narrowed and laid out again, and the frame drawn.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class LibraryStartBenchmarks
{
    public const int Songs = 1000;

    private string root = "";
    private HeadlessHost? host;

    [GlobalSetup(Target = nameof(Start))]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("framebeat-library-bench-").FullName;
        string songs = SongLibrary.SongsFolderOf(root);
        var options = new ImportOptions { SongsFolder = Path.Combine(root, "one"), StagingFolder = Path.Combine(root, "staging"), LinesPerBox = 4 };
        var one = new SongImporter(options).RunAsync([Path.Combine(SelectionHost.Assets(), "MusicPack", "Single", "Paper Comets")]).GetAwaiter().GetResult().Added.Single();
        for (int i = 0; i < Songs; i++)
        {
            string folder = Path.Combine(songs, "Pack " + (i / 100).ToString(CultureInfo.InvariantCulture), "Song " + i.ToString("D4", CultureInfo.InvariantCulture));
            Copy(one.Folder, folder);
            var record = SongLibrary.ReadRecord(folder)!;
            record.title = "Song " + i.ToString("D4", CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(folder, LibraryRecord.FileName), Newtonsoft.Json.JsonConvert.SerializeObject(record));
        }
        Persistent.MusicPackData.SetLibraryFolder(songs);
    }

    [IterationCleanup(Target = nameof(Start))]
    public void CloseScreen()
    {
        host?.Dispose();
        host = null;
    }

    [GlobalCleanup(Target = nameof(Start))]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark(Description = "song selection start, 1,000 library songs")]
    public long Start()
    {
        host = SelectionHost.Open(SelectionHost.Assets(), songs: null);
        host.Step(3);
        if (SelectMusicUI.List.Count < Songs)
        {
            throw new InvalidOperationException($"the list holds {SelectMusicUI.List.Count} songs");
        }
        return GC.GetTotalMemory(false);
    }

    private static readonly string[] Keystrokes = [.. "song 01".Select(c => c.ToString()), .. Enumerable.Repeat("\b", 7)];
    private int typed;

    [GlobalSetup(Target = nameof(SearchKeystroke))]
    public void OpenForSearch()
    {
        Setup();
        host = SelectionHost.Open(SelectionHost.Assets(), songs: null);
        host.Step(120);
        // Warm every step of a search: narrowing, widening, and the field's text.
        for (int i = 0; i < 20; i++)
        {
            // "song 01" fully typed keeps Song 0100 to Song 0199.
            if (SearchKeystroke() != 100 && i == 6)
            {
                throw new InvalidOperationException($"the search kept {SelectMusicUI.List.Count} songs");
            }
        }
    }

    [GlobalCleanup(Target = nameof(SearchKeystroke))]
    public void CloseSearch()
    {
        CloseScreen();
        Cleanup();
    }

    /// <summary>Types the next letter of "song 01" and, after its last, takes them back one by one.</summary>
    [Benchmark(Description = "search keystroke to the redrawn list, 1,000 library songs")]
    public int SearchKeystroke()
    {
        host!.Keys.Type(Keystrokes[typed++ % Keystrokes.Length]);
        host.Step();
        return SelectMusicUI.List.Count;
    }

    /// <summary>Copies a song folder; its music and pictures are linked, not copied (a thousand songs of music would fill the disk).</summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(f));
            if (Path.GetExtension(f) is ".ogg" or ".mp3" or ".wav" or ".png" or ".jpg")
            {
                File.CreateSymbolicLink(target, f);
            }
            else
            {
                File.Copy(f, target);
            }
        }
        foreach (var d in Directory.EnumerateDirectories(from))
        {
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }
}
