namespace Framebeat.Tools;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("framebeat-tools: no commands yet.");
        return args.Length == 0 ? 0 : 1;
    }
}
