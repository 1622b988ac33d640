using System.Globalization;
using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Audio;
using Framebeat.Engine.Hosting;
using Library;
using Library.Import;

namespace Framebeat.Benchmarks;

/// <summary>
/// The import of one song per format into a fresh library, on real music: the Frets on Fire folder and the OGG of
/// Debian's fretsonfire-songs-sectoid ("Feelings", 4.8 minutes, two stems), an osu!mania beatmap and a StepMania
/// simfile written around that OGG (a note every quarter second), and a shipped song folder. Divide by the minutes
/// printed at set-up for the time per minute of music.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class ImportBenchmarks
{
    private const string Sectoid = "/usr/share/games/fretsonfire/data/songs/sectoid/Feelings";

    private string root = "";
    private string osu = "";
    private string sm = "";

    [Params("Frets on Fire", "osu!", "StepMania", "own folder")]
    public string Format { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (!Directory.Exists(Sectoid))
        {
            throw new InvalidOperationException($"{Sectoid} is missing: apt-get install fretsonfire-songs-sectoid");
        }
        root = Directory.CreateTempSubdirectory("framebeat-import-bench-").FullName;
        string ogg = Path.Combine(Sectoid, "song.ogg");
        using (var r = AudioPcmReader.Open(ogg))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// music: {r.LengthSeconds / 60:0.00} minutes"));
        }
        osu = Path.Combine(root, "osu");
        Directory.CreateDirectory(osu);
        File.Copy(ogg, Path.Combine(osu, "audio.ogg"));
        var text = new System.Text.StringBuilder("osu file format v14\n\n[General]\nAudioFilename: audio.ogg\nMode: 3\n\n[Metadata]\nTitle:Bench\nArtist:A\nCreator:C\nVersion:7K\n\n[Difficulty]\nCircleSize:7\n\n[TimingPoints]\n0,500,4,1,0,100,1,0\n\n[HitObjects]\n");
        for (int t = 1000, i = 0; t < 280_000; t += 250, i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{36 + (73 * (i % 7))},192,{t},1,0,0:0:0:0:\n");
        }
        File.WriteAllText(Path.Combine(osu, "bench.osu"), text.ToString());
        sm = Path.Combine(root, "sm");
        Directory.CreateDirectory(sm);
        File.Copy(ogg, Path.Combine(sm, "audio.ogg"));
        var steps = new System.Text.StringBuilder("#TITLE:Bench;#ARTIST:A;#CREDIT:C;#MUSIC:audio.ogg;#OFFSET:0;#BPMS:0=120;\n#NOTES:dance-single::Hard:9:0:\n");
        for (int m = 0; m < 280; m++)
        {
            steps.Append(m % 2 == 0 ? "1000\n0100\n0010\n0001\n,\n" : "0001\n0010\n0100\n1000\n,\n");
        }
        steps.Append("0000\n;\n");
        File.WriteAllText(Path.Combine(sm, "bench.sm"), steps.ToString());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark(Description = "import one song")]
    public int Import()
    {
        string library = Path.Combine(root, "library-" + Guid.NewGuid().ToString("N"));
        string input = Format switch
        {
            "Frets on Fire" => Sectoid,
            "osu!" => osu,
            "StepMania" => sm,
            _ => Path.Combine(SelectionHost.Assets(), "MusicPack", "Single", "Lumen Drift"),
        };
        var options = new ImportOptions { SongsFolder = library, StagingFolder = Path.Combine(root, "staging"), LinesPerBox = 4 };
        var summary = new SongImporter(options).RunAsync([input]).GetAwaiter().GetResult();
        if (summary.Added.Count != 1)
        {
            throw new InvalidOperationException(string.Join("\n", summary.Lines()));
        }
        Directory.Delete(library, recursive: true);
        return summary.Added.Count;
    }
}

