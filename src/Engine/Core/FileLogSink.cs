using System.Globalization;
using System.Text;

namespace Framebeat.Engine;

/// <summary>
/// Writes log lines to <c>&lt;folder&gt;/Player.log</c>. At start the previous log becomes <c>Player-prev.log</c>;
/// when the file passes <see cref="MaxBytes"/> it is rotated the same way. Thread-safe.
/// </summary>
/// <remarks>
/// Every line goes to the file at once, unbuffered: a line that cannot be written (a full disk, a folder that
/// became read-only) is dropped instead of being kept for a later flush, so nothing is left to fail when the
/// sink is closed. The first dropped line is reported on standard error, and again once lines reach the file anew.
/// Neither <see cref="Write"/> nor <see cref="Dispose"/> ever throws.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly string path;
    private readonly string previous;
    private readonly Func<string, Stream> open;
    private Stream? file;
    private long written;
    private bool disposed;
    private bool dropping;

    public FileLogSink(string folder, long maxBytes = 5 * 1024 * 1024)
        : this(folder, maxBytes, static p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0))
    {
    }

    /// <summary>A sink that opens its file through <paramref name="open"/> (tests give a stream that fails like a full disk).</summary>
    internal FileLogSink(string folder, long maxBytes, Func<string, Stream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(open);
        MaxBytes = maxBytes;
        this.open = open;
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "Player.log");
        previous = Path.Combine(folder, "Player-prev.log");
        Open(rotate: true);
    }

    public long MaxBytes { get; }

    public string FilePath => path;

    /// <summary>Lines that could not be written and were dropped.</summary>
    public long DroppedLines { get; private set; }

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}\n");
        var bytes = Utf8.GetBytes(line);
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            if (file is null)
            {
                DroppedLines++;
                return;
            }
            try
            {
                file.Write(bytes);
                written += bytes.Length;
                if (dropping)
                {
                    dropping = false;
                    Console.Error.WriteLine($"Log file {path} is written again ({DroppedLines} lines were dropped).");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Drop(e);
                return;
            }
            if (written > MaxBytes)
            {
                Close();
                Open(rotate: true);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Close();
        }
    }

    private void Drop(Exception e)
    {
        DroppedLines++;
        if (dropping)
        {
            return;
        }
        dropping = true;
        try
        {
            Console.Error.WriteLine($"Log file {path} cannot be written ({e.Message}); log lines are dropped until it can.");
        }
        catch (IOException)
        {
            // Standard error is gone too; there is nowhere left to say it.
        }
    }

    private void Close()
    {
        var f = file;
        file = null;
        try
        {
            f?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Nothing is buffered; a failing close loses nothing.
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
            file = open(path);
            written = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            dropping = true;
            Console.Error.WriteLine($"Log file {path} cannot be written ({e.Message}); log lines are dropped.");
        }
    }
}
