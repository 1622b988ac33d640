using System.Globalization;
using Library.AutoChart;
using Library.Import;

namespace Framebeat.Tools.Commands;

/// <summary>"chart autogen": makes the charts of library songs again from their audio, at a difficulty mix.</summary>
internal sealed class ChartAutogenCommand : ICommand
{
    public string Name => "chart autogen";

    public string Summary => "make the charts of songs charted from their audio again (at another difficulty mix)";

    public string Help =>
        """
        usage: framebeat-tools chart autogen SONGFOLDER... [--density D]

        Analyses the music of each SONGFOLDER (a song of the library, <data folder>/Songs/<pack>/<song>/, that
        was imported as a bare audio file) again and writes its four charts anew. D is the difficulty mix:
        1 is the standard density of every difficulty, below 1 (down to 0.25) thins them, above 1 (up to 2)
        fills them. A song with any chart made by people, or imported from another game, keeps its charts and
        is named with the reason. The new charts pass the chart check before they replace the old ones; the
        song's title, artist, music and picture stay, and so do its best results. Exit code 0 when every song
        was charted, 1 otherwise.
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        float density = 1f;
        var folders = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--density" && i + 1 < args.Count
                && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out density) && density is >= 0.25f and <= 2f)
            {
                i++;
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                error.WriteLine($"framebeat-tools chart autogen: {args[i]} is not an option here (--density takes a number from 0.25 to 2)");
                return 2;
            }
            else
            {
                folders.Add(args[i]);
            }
        }

        if (folders.Count == 0)
        {
            error.WriteLine("framebeat-tools chart autogen: needs at least one SONGFOLDER");
            error.WriteLine(Help);
            return 2;
        }

        int failed = 0;
        var options = new AutoChartOptions { Density = density };
        foreach (var folder in folders)
        {
            try
            {
                var levels = ChartRemaker.Remake(Path.GetFullPath(folder), options);
                output.WriteLine(levels.Count > 0 ? $"{folder}: charted again, levels {string.Join(" ", levels)}" : $"{folder}: no charts (the music holds only silence)");
            }
            catch (Exception e) when (e is ImportException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{folder}: {e.Message}");
                failed++;
            }
        }

        return failed == 0 ? 0 : 1;
    }
}
