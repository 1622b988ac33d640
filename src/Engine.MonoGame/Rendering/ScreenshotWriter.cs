using System.Buffers;
using System.Runtime.InteropServices;
using Framebeat.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// Writes the frame just drawn as a PNG (call after drawing, before present). Only the read of the frame happens on
/// the game thread; the PNG is encoded and written on the worker-thread pool, so a screenshot in a play costs the
/// frame a copy of its pixels, not the compression. The file appears whole (written beside it, then renamed), and
/// "screenshot: PATH (WxH)" is logged once it is there.
/// </summary>
public sealed class ScreenshotWriter
{
    private readonly IFrameSource source;
    private readonly Func<string, Stream> create;
    private readonly object gate = new();
    private readonly List<Task> writing = [];

    public ScreenshotWriter(GraphicsDevice device)
        : this(new BackBufferSource(device))
    {
    }

    /// <param name="create">Opens the file the PNG goes into (the temporary file beside the target); a plain file by default.</param>
    public ScreenshotWriter(IFrameSource source, Func<string, Stream>? create = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        this.source = source;
        this.create = create ?? (static p => File.Create(p));
    }

    /// <summary>Reads the frame now and starts writing it to <paramref name="path"/>; false when the frame could not be read.</summary>
    public bool Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int w = source.Width;
        int h = source.Height;
        var pixels = ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            source.Read(pixels);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            ArrayPool<byte>.Shared.Return(pixels);
            Debug.LogError($"screenshot: cannot read the frame for {path}: {e.Message}");
            return false;
        }

        var task = Task.Run(() => Write(path, pixels, w, h));
        lock (gate)
        {
            writing.RemoveAll(static t => t.IsCompleted);
            writing.Add(task);
        }
        return true;
    }

    /// <summary>Waits for the screenshots still being written (when the game closes); false if some did not finish in time.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task[] pending;
        lock (gate)
        {
            pending = [.. writing];
        }
        return Task.WaitAll(pending, timeout);
    }

    private void Write(string path, byte[] pixels, int w, int h)
    {
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = create(temp))
            {
                PngEncoder.Write(stream, pixels, w, h);
            }
            File.Move(temp, path, true);
            Debug.LogNotice($"screenshot: {path} ({w}x{h})");
        }
        catch (Exception e)
        {
            // On a worker nothing else would see it: a screenshot that fails is said in the log and nothing more.
            Debug.LogError($"screenshot: cannot write {path}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to tidy.
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }
    }

    /// <summary>The window's back buffer.</summary>
    private sealed class BackBufferSource(GraphicsDevice device) : IFrameSource
    {
        private XnaColor[] read = [];

        public int Width => device.PresentationParameters.BackBufferWidth;

        public int Height => device.PresentationParameters.BackBufferHeight;

        public void Read(byte[] rgba)
        {
            int count = Width * Height;
            if (read.Length != count) read = new XnaColor[count];
            device.GetBackBufferData(read);
            MemoryMarshal.AsBytes(read.AsSpan()).CopyTo(rgba);
        }
    }
}
