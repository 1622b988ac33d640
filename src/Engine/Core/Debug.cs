namespace Framebeat.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines (console, log file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's debug log and error log. Thread-safe.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? LogMessageReceived;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, exception.ToString());
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Removes the console sink (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => Array.Exists(sinks, s => s is ConsoleLogSink);
        set
        {
            lock (Gate)
            {
                sinks = Array.FindAll(sinks, s => s is not ConsoleLogSink);
                if (value)
                {
                    sinks = [.. sinks, new ConsoleLogSink()];
                }
            }
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var current = sinks;
        foreach (var s in current)
        {
            try
            {
                s.Write(level, message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                // A broken sink must not stop the game.
            }
        }
        LogMessageReceived?.Invoke(level, message);
    }
}

/// <summary>Writes info lines to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine(level == LogLevel.Error ? "Error: " + message : "Warning: " + message);
        }
    }
}
