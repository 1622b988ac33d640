/*
 * Lets several readers use one underlying stream, each through its own view with a private
 * position. A view's read passes that position to ReadAt, which moves the underlying stream and
 * reads from it under one lock, then the view advances by the bytes received. Disposing the
 * SharedStream makes later reads and length queries through its views throw
 * ObjectDisposedException.
 */
namespace Framebeat.Engine.Audio.Decoding;

/// <summary>
/// One seekable stream shared by several decoders: each view keeps its own position and reads under a
/// lock, so two voices can stream the same clip at once without reopening its source.
/// </summary>
internal sealed class SharedStream : IDisposable
{
    private readonly Stream stream;
    /// <summary>
    /// When true, Dispose leaves the underlying stream open for whoever supplied it.
    /// </summary>
    private readonly bool leaveOpen;
    internal readonly Lock gate = new();
    private bool disposed;

    public SharedStream(Stream stream, bool leaveOpen)
    {
        this.stream = stream;
        this.leaveOpen = leaveOpen;
    }

    public long Length
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                return stream.Length;
            }
        }
    }

    /// <summary>
    /// View does not override disposal, so a decoder that disposes its view leaves the shared
    /// stream usable for the others.
    /// </summary>
    public Stream OpenView() => new View(this);

    internal int ReadAt(long position, Span<byte> buffer)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            // The position must be set under the same lock as the read; otherwise another view
            // could move the stream in between. The loop fills the buffer across short reads, so a
            // result below buffer.Length means the stream ended.
            stream.Position = position;
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer[total..]);
                if (n <= 0)
                {
                    break;
                }
                total += n;
            }
            return total;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            if (!leaveOpen)
            {
                stream.Dispose();
            }
        }
    }

    private sealed class View(SharedStream owner) : Stream
    {
        /// <summary>
        /// Not guarded by the gate, so one view should serve one reader at a time.
        /// </summary>
        private long position;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => owner.Length;

        public override long Position
        {
            get => position;
            set
            {
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                position = value;
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = owner.ReadAt(position, buffer);
            position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            long target = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => position + offset,
                SeekOrigin.End => Length + offset,
                _ => throw new ArgumentOutOfRangeException(nameof(origin)),
            };
            // Going through the property rejects a negative target and leaves the old position in
            // place. With a Length of 100, Seek(-10, SeekOrigin.End) gives 90.
            Position = target;
            return position;
        }

        public override void Flush()
        {
        }

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
