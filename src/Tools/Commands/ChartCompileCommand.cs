using Data.ChartData;
using Framebeat.Tools.Charts;
using Framebeat.Tools.Content;
using Newtonsoft.Json;

namespace Framebeat.Tools.Commands;

/// <summary>"chart compile": a chart source with speed events becomes a playable chart with scroll curves.</summary>
internal sealed class ChartCompileCommand : ICommand
{
    public string Name => "chart compile";

    public string Summary => "compute a chart source's scroll curves, sort its notes and write the chart";

    public string Help =>
        """
        usage: framebeat-tools chart compile IN OUT [--config PATH]

        Reads the chart source IN, whose lines carry "speed" events, and writes the chart OUT: every
        line gets its speed curve "career" and its scroll distance "far" (the integral of the speed,
        summed in steps of "calculatedAreaRange" seconds and rounded to "reservedBits" decimals), its
        notes are sorted by hit time and "onlineNotesLength"/"offlineNotesLength" are written. The
        speed events of a line are laid back to back from 0 s in list order; they must last longer
        than 0 s and reach past the line's last note. Existing scroll curves in IN are replaced.

        The chart is read back as the game reads it and checked before it is written; on any error
        OUT is left untouched and the exit code is 1.

          --config PATH   a gameplay tuning file whose "calculatedAreaRange" and "reservedBits"
                          replace those of assets/Config/ValueManager.json (the default)
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? config = null;
        var paths = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--config" && i + 1 < args.Count)
            {
                config = args[++i];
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
            return Usage(error, "needs a source IN and a chart OUT");
        }

        var (input, outPath) = (paths[0], paths[1]);
        if (Path.GetFullPath(input) == Path.GetFullPath(outPath))
        {
            return Usage(error, "OUT is the source itself; write the chart to another file");
        }

        try
        {
            var configPath = config ?? ToolConfig.Shipped(ToolConfig.TuningFile);
            var tuning = ToolConfig.LoadCurveTuning(configPath);
            var source = ReadSource(input);
            var warnings = new List<ChartError>();
            var errors = ChartCompiler.Compile(source, tuning, warnings);
            foreach (var warning in warnings)
            {
                error.WriteLine($"{input}: warning: {warning}");
            }

            var text = errors.Count == 0 ? JsonConvert.SerializeObject(source) : string.Empty;
            if (errors.Count == 0)
            {
                var read = ChartReader.ReadAll(text);
                errors.AddRange(read.Errors);
                if (read.Chart != null)
                {
                    foreach (var warning in ChartWarnings.Check(read.Chart, null))
                    {
                        error.WriteLine($"{input}: warning: {warning}");
                    }
                }
            }

            if (errors.Count > 0)
            {
                foreach (var e in errors)
                {
                    error.WriteLine($"{input}: {e}");
                }

                error.WriteLine($"chart compile: {errors.Count} error(s); {outPath} not written");
                return 1;
            }

            ToolFiles.WriteAtomically(outPath, text);
            var lines = source.boxes.Sum(b => b.lines.Count);
            var notes = source.boxes.SelectMany(b => b.lines).Sum(l => l.onlineNotes.Count + l.offlineNotes.Count);
            output.WriteLine($"{outPath}: {source.boxes.Count} boxes, {lines} lines, {notes} notes (integration step {tuning.CalculatedAreaRange} s, {tuning.ReservedBits} decimals from {configPath})");
            return 0;
        }
        catch (ToolException e)
        {
            error.WriteLine($"chart compile: {e.Message}");
            return 1;
        }
    }

    private static ChartDocument ReadSource(string path)
    {
        var text = ToolFiles.Read(path, "source");
        try
        {
            // Replace, not fill, the documents' default lists and curves (a default curve already has keys).
            var settings = new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace };
            return JsonConvert.DeserializeObject<ChartDocument>(text, settings) ?? throw new ToolException($"{path}: the document holds no chart (it is null)");
        }
        catch (JsonException e)
        {
            throw new ToolException($"{path}: not a chart source ({e.Message})", e);
        }
    }

    private int Usage(TextWriter error, string message)
    {
        error.WriteLine($"{Name}: {message}. See 'framebeat-tools {Name} --help'.");
        return 2;
    }
}
