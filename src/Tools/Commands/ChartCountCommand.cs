/*
 * Reads and checks a chart, puts its note counts and music length into a metadata object, and
 * saves that object as JSON. Run parses the arguments, takes the metadata from ReadMeta when the
 * target exists or from NewMeta when it does not, and hands it to ChartCounter to be filled in.
 * The save comes after the other steps, so an invalid chart, unreadable metadata or missing music
 * leaves the target as it was. Exit codes are 0 for done, 1 for a failed run and 2 for wrong
 * arguments.
 */
using Data.ChartData;
using Data.Enumerate;
using Framebeat.Tools.Charts;
using Newtonsoft.Json;

namespace Framebeat.Tools.Commands;

/// <summary>"chart count": counts a chart's notes and measures its music into the chart's metadata.</summary>
internal sealed class ChartCountCommand : ICommand
{
    public string Name => "chart count";

    public string Summary => "count a chart's notes and its music length into its metadata";

    public string Help =>
        """
        usage: framebeat-tools chart count CHART META [--music PATH]

        Counts the notes of CHART by kind into the metadata file META: "trueTapCount",
        "trueHoldCount", "trueDragCount", "trueFlickCount", "trueFullFlickCount" (both full-flick
        kinds) and "truePointCount", their sum as "trueNoteCount" and "noteCount", and the length of
        the song's music in seconds as "musicLength". Notes on both sides of a line are counted: the
        score takes these counts as its note totals, so an all-Perfect play scores 1,000,000.

        An existing META keeps every other field (names, level, difficulty, offset, fake counts);
        a new one starts empty, with "hard" taken from the chart's folder name when it is a
        difficulty name. META is written as compact JSON.

          --music PATH   the song's music (OGG Vorbis or WAV); by default the Music/Music.ogg (or
                         .wav) of the song folder that holds CHART (<song>/ChartFile/<hard>/Chart.json)
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? music = null;
        var paths = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            // A trailing --music with no value fails this test and drops into the next branch,
            // where it is reported as an unexpected argument.
            if (args[i] == "--music" && i + 1 < args.Count)
            {
                music = args[++i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal) || paths.Count == 2)
            {
                return Usage(error, $"unexpected argument '{args[i]}'");
            }
            else
            {
                paths.Add(args[i]);
            }
        }

        if (paths.Count != 2)
        {
            return Usage(error, "needs a CHART and a META");
        }

        var (chartPath, metaPath) = (paths[0], paths[1]);
        try
        {
            var read = ChartReader.ReadAll(ToolFiles.ReadBytes(chartPath, "chart"));
            if (!read.IsValid)
            {
                foreach (var e in read.Errors)
                {
                    error.WriteLine($"{chartPath}: {e}");
                }

                error.WriteLine($"chart count: the chart has {read.Errors.Count} error(s); {metaPath} not written");
                return 1;
            }

            // An existing document is loaded and then updated in place, which is how its names,
            // level and offset survive the rewrite.
            var meta = File.Exists(metaPath) ? ReadMeta(metaPath) : NewMeta(chartPath);
            // FindMusic runs only when --music was not given; its null result becomes a
            // ToolException, which the catch below turns into exit code 1.
            music ??= ChartCounter.FindMusic(chartPath)
                ?? throw new ToolException($"no music beside {chartPath} (looked for Music/Music.ogg and Music/Music.wav in its song folder); give it with --music PATH");
            ChartCounter.Count(read.Chart!, meta, ChartCounter.MusicLength(music));
            ToolFiles.WriteAtomically(metaPath, JsonConvert.SerializeObject(meta));
            output.WriteLine($"{metaPath}: {meta.noteCount} notes (tap {meta.trueTapCount}, hold {meta.trueHoldCount}, drag {meta.trueDragCount}, flick {meta.trueFlickCount}, full flick {meta.trueFullFlickCount}, point {meta.truePointCount}), music {meta.musicLength:0.000} s");
            return 0;
        }
        catch (ToolException e)
        {
            error.WriteLine($"chart count: {e.Message}");
            return 1;
        }
    }

    private static MetaData ReadMeta(string path)
    {
        try
        {
            return MetaDataReader.Read(ToolFiles.Read(path, "metadata"));
        }
        catch (JsonException e)
        {
            // Rethrown as ToolException because that is the type Run catches; a JsonException
            // would pass straight through it.
            throw new ToolException($"{path}: not a metadata document ({e.Message}); it is left as it is", e);
        }
    }

    private static MetaData NewMeta(string chartPath)
    {
        var meta = new MetaData();
        // The full path is taken first so that a bare Chart.json still yields the name of the
        // current folder.
        var folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(chartPath)));
        // Enum.TryParse also accepts numbers, so a folder named 3 could pass as a difficulty; the
        // int.TryParse test turns such names away. Matching is case-sensitive, and without a match
        // hard keeps its default.
        if (Enum.TryParse<Hard>(folder, false, out var hard) && Enum.IsDefined(hard) && !int.TryParse(folder, out _))
        {
            meta.hard = hard;
        }

        return meta;
    }

    private int Usage(TextWriter error, string message)
    {
        error.WriteLine($"{Name}: {message}. See 'framebeat-tools {Name} --help'.");
        return 2;
    }
}
