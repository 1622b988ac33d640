using Library;
using Library.Import;

namespace Framebeat.Tools.Commands;

/// <summary>"chart import": converts songs of other games into song folders of this game, as the game's import does.</summary>
internal sealed class ChartImportCommand : ICommand
{
    public string Name => "chart import";

    public string Summary => "convert osu!, StepMania and Frets on Fire songs into this game's song folders";

    public string Help =>
        """
        usage: framebeat-tools chart import PATH... OUTDIR [--replace]

        Converts every song found in PATH (an .osz or .zip, an .osu, .sm or .ssc file, a song folder of
        any of these formats, a Frets on Fire / Clone Hero folder, or a folder holding any of them) into
        OUTDIR/<pack>/<song>/ with the layout of the game's library: Music/Music.*, Background/CP and CPH,
        ChartFile/<difficulty>/Chart.json and MetaData.json, and Song.json. It is the same conversion as the
        game's import (see the README's tables): every chart passes the chart check before its song is
        written. A song already in OUTDIR (same title, artist and charter) is skipped unless --replace is
        given. Prints what was added and what was skipped and why; exit code 0 when everything was
        imported, 1 otherwise.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        bool replace = args.Contains("--replace");
        var rest = args.Where(a => a != "--replace").ToList();
        if (rest.Count < 2 || rest.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            error.WriteLine("framebeat-tools chart import: needs at least one PATH and an OUTDIR");
            error.WriteLine(Help);
            return 2;
        }
        string outDir = Path.GetFullPath(rest[^1]);
        return ImportCommandLine.Run(rest[..^1], outDir, Path.Combine(outDir, SongLibrary.StagingName), replace, output);
    }
}
