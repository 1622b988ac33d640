using Framebeat.Tools.Commands;

namespace Framebeat.Tools;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["content", "synth", ..])
        {
            var command = new ContentSynthCommand();
            var rest = args.Skip(2).ToList();
            if (rest.Any(a => a is "--help" or "-h"))
            {
                Console.WriteLine(command.Help);
                return 0;
            }

            return command.Run(rest, Console.Out, Console.Error);
        }

        Console.WriteLine("framebeat-tools: no commands yet.");
        return args.Length == 0 ? 0 : 1;
    }
}
