namespace Framebeat.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>A debug line: how the game is doing, for the log file (and the console unless it is quiet).</summary>
    Info,
    Warning,
    Error,
    /// <summary>A line the player asked for (a screenshot's path, frame figures with --stats): always on the console.</summary>
    Notice,
}
