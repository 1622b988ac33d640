namespace Framebeat.Engine;

/// <summary>Receives log lines (console, log file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
