using System.Runtime.InteropServices;

namespace Framebeat.Desktop;

/// <summary>
/// The Windows build is a windowed program (no console opens beside the game), so what it prints reaches a terminal
/// only once it is attached to one. With --help, --version or --console it attaches to the terminal that started it;
/// with --console and no such terminal it opens a console window of its own. The log file always has every line.
/// </summary>
internal static partial class WindowsConsole
{
    public const string Option = "--console";

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllocConsole();

    /// <summary>Attaches the process to a console when the arguments ask for output; nothing off Windows.</summary>
    public static void Attach(string[] args)
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        bool console = args.Contains(Option, StringComparer.Ordinal);
        if (!console && !args.Any(a => a is "--help" or "-h" or "--version"))
        {
            return;
        }
        if (!AttachConsole(AttachParentProcess) && console)
        {
            AllocConsole();
        }
    }
}
