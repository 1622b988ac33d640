using System.Globalization;
using System.Text;

namespace Framebeat.Engine;

/// <summary>
/// Writes log lines to <c>&lt;folder&gt;/Player.log</c>. At start the previous log becomes <c>Player-prev.log</c>;
/// when the file passes <see cref="MaxBytes"/> it is rotated the same way. Thread-safe; write errors are swallowed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly string path;
    private readonly string previous;
    private StreamWriter? writer;
    private long written;

    public FileLogSink(string folder, long maxBytes = 5 * 1024 * 1024)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        MaxBytes = maxBytes;
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "Player.log");
        previous = Path.Combine(folder, "Player-prev.log");
        Open(rotate: true);
    }

    public long MaxBytes { get; }

    public string FilePath => path;

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}");
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }
            try
            {
                writer.WriteLine(line);
                writer.Flush();
                written += Encoding.UTF8.GetByteCount(line) + 1;
                if (written > MaxBytes)
                {
                    writer.Dispose();
                    Open(rotate: true);
                }
            }
            catch (IOException)
            {
                // The log must never stop the game.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Open(bool rotate)
    {
        try
        {
            if (rotate && File.Exists(path))
            {
                File.Move(path, previous, overwrite: true);
            }
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            written = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            Console.Error.WriteLine($"Log file {path} cannot be written: {e.Message}");
        }
    }
}
