namespace Framebeat.Engine.Audio.Decoding;

/// <summary>
/// What the decoders over a library that hands out interleaved float samples a block at a time share: the
/// position in frames, reading whole frames until the block is full or the stream ends, and decoding forward to
/// skip.
/// </summary>
internal abstract class BlockDecoder : IAudioDecoder
{
    private float[]? skipBuffer;

    public abstract int Channels { get; }

    public abstract int SampleRate { get; }

    public abstract long TotalFrames { get; }

    /// <summary>The frame the next read starts at.</summary>
    protected long Position { get; set; }

    public int Read(float[] buffer, int frames) => Read(buffer, 0, frames);

    public abstract void Seek(long frame);

    public abstract void Dispose();

    /// <summary>Up to <paramref name="count"/> interleaved samples from the library into <paramref name="buffer"/>; 0 at the end.</summary>
    protected abstract int ReadSamples(float[] buffer, int offset, int count);

    private int Read(float[] buffer, int offset, int frames)
    {
        int wanted = frames * Channels;
        int got = 0;
        while (got < wanted)
        {
            int n = ReadSamples(buffer, offset + got, wanted - got);
            if (n <= 0)
            {
                break;
            }
            got += n;
        }
        int whole = got / Channels;
        Position += whole;
        return whole;
    }

    /// <summary>Decodes forward over <paramref name="frames"/> frames (fewer at the end of the stream).</summary>
    protected void Skip(long frames)
    {
        skipBuffer ??= new float[4096 * Channels];
        while (frames > 0)
        {
            int n = Read(skipBuffer, 0, (int)Math.Min(frames, 4096));
            if (n <= 0)
            {
                return;
            }
            frames -= n;
        }
    }
}
