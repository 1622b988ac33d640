namespace Framebeat.Engine;

/// <summary>
/// Writes info and notice lines to standard output and warnings and errors to standard error; a quiet console leaves
/// the info lines out.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>When true the debug (info) lines are not written here.</summary>
    public bool Quiet { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            if (!Quiet)
            {
                Console.Out.WriteLine(message);
            }
        }
        else if (level == LogLevel.Notice)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine(level == LogLevel.Error ? "Error: " + message : "Warning: " + message);
        }
    }
}
