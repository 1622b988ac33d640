using System.Net.Sockets;
using System.Text;

namespace Framebeat.Engine;

/// <summary>
/// One copy of the game per data folder: the copy that runs holds <see cref="FileName"/> in the folder open with an
/// exclusive lock (an OS file lock, which the system lets go when the process ends, however it ends, so a crash never
/// leaves the folder locked). A second copy started on the same folder finds it locked: it asks the first to bring its
/// window forward (<see cref="AskToRaise"/>) and writes nothing. The first listens for that request on a local socket
/// named after the folder (<see cref="RaiseRequested"/>).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder (left in place: removing it would let two copies lock two files).</summary>
    public const string FileName = "Framebeat.lock";

    private const string RaiseMessage = "raise\n";
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream file;
    private readonly string socketPath;
    private Socket? listener;
    private volatile bool raiseRequested;
    private volatile bool disposed;

    private DataFolderLock(FileStream file, string folder)
    {
        this.file = file;
        Folder = folder;
        socketPath = SocketPath(folder);
        // The socket is made on its own thread, so that the start of the game does not wait for it.
        var thread = new Thread(Listen) { IsBackground = true, Name = "raise requests" };
        thread.Start();
    }

    /// <summary>The locked data folder.</summary>
    public string Folder { get; }

    /// <summary>Set (from the listening thread) when a second copy asked for the window; cleared by <see cref="TakeRaiseRequest"/>.</summary>
    public bool RaiseRequested => raiseRequested;

    /// <summary>True once when a raise was requested since the last call.</summary>
    public bool TakeRaiseRequest()
    {
        if (!raiseRequested) return false;
        raiseRequested = false;
        return true;
    }

    /// <summary>
    /// Locks <paramref name="folder"/> (made when missing) for this process. Null when another process holds it. When
    /// the lock file cannot be made at all (a read-only folder) the game runs without it: <paramref name="problem"/>
    /// says why, and the result is null with <paramref name="heldElsewhere"/> false.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldElsewhere, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        heldElsewhere = false;
        problem = null;
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            // A second copy opens the file that is there already: nothing in the folder is made or changed.
            if (!File.Exists(path)) Directory.CreateDirectory(full);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new DataFolderLock(stream, full);
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.HResult == 11 /* EWOULDBLOCK */)
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {full} cannot be locked ({e.Message}); another copy of the game on it would not be noticed";
            return null;
        }
    }

    /// <summary>
    /// Asks the copy that holds <paramref name="folder"/> to bring its window forward; false when it does not answer
    /// (it is still starting, or its platform has no local sockets). Writes nothing.
    /// </summary>
    public static bool AskToRaise(string folder)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = 1000;
            socket.Connect(new UnixDomainSocketEndPoint(SocketPath(Path.GetFullPath(folder))));
            socket.Send(Encoding.ASCII.GetBytes(RaiseMessage));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or PlatformNotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The socket of a folder: in the user's runtime folder (else the temporary one), named by a hash of the folder's path.</summary>
    internal static string SocketPath(string fullFolder)
    {
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes(fullFolder.TrimEnd(Path.DirectorySeparatorChar)));
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var root = !string.IsNullOrEmpty(runtime) && Directory.Exists(runtime) ? runtime : Path.GetTempPath();
        return Path.Combine(root, "framebeat-" + Convert.ToHexStringLower(hash.AsSpan(0, 8)) + ".sock");
    }

    private void Listen()
    {
        try
        {
            // Only the holder of the lock binds the folder's socket, so one left by a copy that crashed is stale.
            if (File.Exists(socketPath)) File.Delete(socketPath);
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(socketPath));
            socket.Listen(4);
            lock (file)
            {
                if (disposed)
                {
                    socket.Dispose();
                    return;
                }
                listener = socket;
            }
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException or ArgumentException)
        {
            Debug.LogWarning($"A second copy of the game cannot ask this one to come forward: {e.Message}");
            return;
        }

        var buffer = new byte[16];
        while (!disposed)
        {
            try
            {
                using var client = listener.Accept();
                client.ReceiveTimeout = 1000;
                int got = 0;
                while (got < RaiseMessage.Length)
                {
                    int n = client.Receive(buffer, got, buffer.Length - got, SocketFlags.None);
                    if (n <= 0) break;
                    got += n;
                }
                if (Encoding.ASCII.GetString(buffer, 0, got) == RaiseMessage)
                {
                    raiseRequested = true;
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (disposed) return;
            }
        }
    }

    /// <summary>Lets the folder go (the system does the same when the process ends).</summary>
    public void Dispose()
    {
        Socket? bound;
        lock (file)
        {
            if (disposed) return;
            disposed = true;
            bound = listener;
        }
        if (bound is not null)
        {
            bound.Dispose();
            try
            {
                File.Delete(socketPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next holder removes it.
            }
        }
        file.Dispose();
    }
}
