using System.Globalization;
using Data.ChartData;
using Framebeat.Tools.Charts;
using Newtonsoft.Json;

namespace Framebeat.Tools.Commands;

/// <summary>"chart validate": checks charts as the game reads them and as the play path expects them.</summary>
internal sealed class ChartValidateCommand : ICommand
{
    public const string ChartFile = "Chart.json";
    public const string MetaDataFile = "MetaData.json";

    public string Name => "chart validate";

    public string Summary => "check charts (files, or every Chart.json below a folder) and their metadata";

    public string Help =>
        """
        usage: framebeat-tools chart validate PATH... [--lines N | --gameplay-config PATH]

        Checks every chart given: a file, or every Chart.json below a folder. Each chart is read as
        the game reads it (every list and curve present, lists sorted, known note kinds, finite
        times, cached counts within their lists, at least one note): what the game refuses is an
        error. What the game plays but warns about is a warning: box events that overlap, notes
        whose floor positions fall in list order, holds that end before they start, a box with
        fewer lines than the box template (or notes on lines past it), and a MetaData.json beside
        the chart that does not count it (as 'chart count' does) or whose "musicLength" ends
        before a note.

        Every error and warning is printed with its file and its place in the document; the exit
        code is 1 when any chart has an error, 0 when all are valid (warnings or not).

          --lines N               judge lines of the box template (default: "linesPerBox" of
                                  assets/Config/Gameplay.json; not checked when that is missing)
          --gameplay-config PATH  a gameplay scene file whose "linesPerBox" replaces the shipped one
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? lines = null;
        string? sceneConfig = null;
        var paths = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--lines" && i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
            {
                lines = n;
                i++;
            }
            else if (args[i] == "--gameplay-config" && i + 1 < args.Count)
            {
                sceneConfig = args[++i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                return Usage(error, $"unexpected argument '{args[i]}'");
            }
            else
            {
                paths.Add(args[i]);
            }
        }

        if (paths.Count == 0)
        {
            return Usage(error, "needs at least one chart file or folder");
        }

        try
        {
            if (lines == null)
            {
                var scene = sceneConfig ?? ToolConfig.Shipped(ToolConfig.SceneFile);
                if (sceneConfig != null || File.Exists(scene))
                {
                    lines = ToolConfig.LoadTemplateLines(scene);
                }
                else
                {
                    output.WriteLine($"note: {scene} not found; the lines per box are not checked");
                }
            }
        }
        catch (ToolException e)
        {
            error.WriteLine($"chart validate: {e.Message}");
            return 1;
        }

        var failed = 0;
        var checkedCount = 0;
        var warned = 0;
        foreach (var path in paths)
        {
            List<string> files;
            if (Directory.Exists(path))
            {
                files = [.. Directory.EnumerateFiles(path, ChartFile, SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
                if (files.Count == 0)
                {
                    error.WriteLine($"{path}: no {ChartFile} below this folder");
                    failed++;
                }
            }
            else if (File.Exists(path))
            {
                files = [path];
            }
            else
            {
                error.WriteLine($"{path}: no such file or folder");
                failed++;
                continue;
            }

            foreach (var file in files)
            {
                checkedCount++;
                var (errors, warnings) = ValidateFile(file, lines);
                foreach (var (place, e) in errors)
                {
                    error.WriteLine($"{place}: {e}");
                }
                foreach (var (place, w) in warnings)
                {
                    error.WriteLine($"{place}: warning: {w}");
                }
                warned += warnings.Count;

                if (errors.Count > 0)
                {
                    failed++;
                }
                else
                {
                    output.WriteLine($"{file}: ok");
                }
            }
        }

        output.WriteLine((failed == 0
            ? $"{checkedCount} chart(s) valid"
            : $"{failed} of {checkedCount} chart(s) or paths with errors") + (warned > 0 ? $", {warned} warning(s)" : ""));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The errors and the warnings of one chart file and of the metadata beside it, each with the file it belongs to.</summary>
    internal static (List<(string File, ChartError Error)> Errors, List<(string File, ChartError Warning)> Warnings) ValidateFile(string file, int? templateLines)
    {
        var errors = new List<(string, ChartError)>();
        var warnings = new List<(string, ChartError)>();
        ChartReadResult read;
        try
        {
            read = ChartReader.ReadAll(ToolFiles.ReadBytes(file, "chart"));
        }
        catch (ToolException e)
        {
            errors.Add((file, new ChartError(string.Empty, e.Message)));
            return (errors, warnings);
        }

        errors.AddRange(read.Errors.Select(e => (file, e)));
        if (read.Chart == null)
        {
            return (errors, warnings);
        }

        warnings.AddRange(ChartWarnings.Check(read.Chart, templateLines).Select(e => (file, e)));
        var metaFile = Path.Combine(Path.GetDirectoryName(file) ?? string.Empty, MetaDataFile);
        if (File.Exists(metaFile))
        {
            try
            {
                var meta = MetaDataReader.Read(ToolFiles.Read(metaFile, "metadata"));
                warnings.AddRange(ChartWarnings.CheckMetaData(read.Chart, meta, templateLines).Select(e => (metaFile, e)));
            }
            catch (Exception e) when (e is ToolException or JsonException)
            {
                errors.Add((metaFile, new ChartError(string.Empty, "not a metadata document: " + e.Message)));
            }
        }

        return (errors, warnings);
    }

    private int Usage(TextWriter error, string message)
    {
        error.WriteLine($"{Name}: {message}. See 'framebeat-tools {Name} --help'.");
        return 2;
    }
}
