namespace Framebeat.Engine.Tests.Core;

/// <summary>The engine's log lines that start with <paramref name="prefix"/>, written on this thread while the capture is open.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly string prefix;

    public LogLines(string prefix)
    {
        this.prefix = prefix;
        Debug.LogMessageReceived += OnLog;
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => Debug.LogMessageReceived -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == thread && message.StartsWith(prefix, StringComparison.Ordinal))
        {
            Lines.Add(message);
        }
    }
}
