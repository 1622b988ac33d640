namespace Framebeat.Engine;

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

    /// <summary>A line the player asked for: shown on the console even when it is quiet, and kept in the log.</summary>
    public static void LogNotice(object? message) => Write(LogLevel.Notice, message?.ToString() ?? "Null");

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

    /// <summary>
    /// A quiet console shows only warnings, errors and the lines the player asked for; the debug lines go to the other
    /// sinks (the log file) alone.
    /// </summary>
    public static bool QuietConsole
    {
        get => Array.Exists(sinks, s => s is ConsoleLogSink { Quiet: true });
        set
        {
            foreach (var s in sinks)
            {
                if (s is ConsoleLogSink console)
                {
                    console.Quiet = value;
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
