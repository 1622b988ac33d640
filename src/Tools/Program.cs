using Framebeat.Tools.Commands;

namespace Framebeat.Tools;

internal static class Program
{
    /// <summary>Every command of the tool. Add a new command here and in its own file under Commands/.</summary>
    internal static readonly ICommand[] Commands =
    [
        new ChartCompileCommand(),
        new ChartCountCommand(),
        new ChartValidateCommand(),
        new ChartImportCommand(),
        new ChartAutogenCommand(),
        new KeysGenerateCommand(),
        new ContentSynthCommand(),
        new ContentIconCommand(),
    ];

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0 || IsHelp(args[0]) || args[0] == "help")
        {
            WriteList(Commands, output);
            return args.Count == 0 ? 2 : 0;
        }

        // The command whose words are the longest prefix of the arguments.
        var command = Commands
            .Where(c => StartsWithWords(args, c.Name))
            .OrderByDescending(c => c.Name.Length)
            .FirstOrDefault();
        if (command != null)
        {
            var rest = args.Skip(command.Name.Split(' ').Length).ToList();
            if (rest.Any(IsHelp))
            {
                output.WriteLine(command.Help);
                return 0;
            }

            return command.Run(rest, output, error);
        }

        // A group word such as "keys" alone, or with --help: list its commands.
        var group = Commands.Where(c => c.Name.StartsWith(args[0] + " ", StringComparison.Ordinal)).ToList();
        if (group.Count > 0 && (args.Count == 1 || IsHelp(args[1])))
        {
            WriteList(group, output);
            return args.Count == 1 ? 2 : 0;
        }

        error.WriteLine($"framebeat-tools: unknown command '{string.Join(' ', args)}'. See 'framebeat-tools --help'.");
        return 2;
    }

    private static bool IsHelp(string arg) => arg is "--help" or "-h";

    private static bool StartsWithWords(IReadOnlyList<string> args, string name)
    {
        var words = name.Split(' ');
        return args.Count >= words.Length && words.Select((w, i) => args[i] == w).All(b => b);
    }

    private static void WriteList(IEnumerable<ICommand> commands, TextWriter output)
    {
        output.WriteLine("usage: framebeat-tools <command> [arguments]   ('<command> --help' for its options)");
        output.WriteLine();
        output.WriteLine("commands:");
        var list = commands.ToList();
        var width = list.Max(c => c.Name.Length);
        foreach (var c in list)
        {
            output.WriteLine($"  {c.Name.PadRight(width)}  {c.Summary}");
        }
    }
}
