/*
 * Decodes one OGG Vorbis stream into interleaved floats, keeping its own frame count beside
 * NVorbis's reader. Normal reads and skipped audio both pass through the private Read, which
 * advances that count. Seek compares its target with the count to choose between decoding forward,
 * reopening at the start and a page seek. The decoder owns the stream and closes it, even when the
 * constructor throws.
 */
using NVorbis;

namespace Framebeat.Engine.Audio.Decoding;

/// <summary>
/// OGG Vorbis through NVorbis, decoded a block at a time. Seeks are sample-exact within
/// <see cref="ExactSeekSeconds"/> of the current position or of the start (the decoder runs forward
/// from there); farther seeks use NVorbis's page seek, which lands within a few hundred samples.
/// </summary>
internal sealed class OggDecoder : IAudioDecoder
{
    /// <summary>How far (seconds of audio) a seek may decode forward to land exactly.</summary>
    internal const int ExactSeekSeconds = 4;

    private readonly Stream stream;
    private readonly string name;
    private VorbisReader reader;
    private long position;
    private float[]? skipBuffer;

    public OggDecoder(Stream stream, string name)
    {
        this.stream = stream;
        this.name = name;
        try
        {
            reader = OpenReader();
            Channels = reader.Channels;
            SampleRate = reader.SampleRate;
            TotalFrames = reader.TotalSamples;
        }
        catch (Exception e)
        {
            // The reader may still be unset here, so the stream is closed directly instead of
            // through Dispose.
            stream.Dispose();
            throw new InvalidDataException($"Audio clip '{name}': not a readable OGG Vorbis file ({e.Message}).", e);
        }
        if (Channels is not (1 or 2))
        {
            Dispose();
            throw new InvalidDataException($"Audio clip '{name}': {Channels} channels are not supported (mono and stereo are).");
        }
        if (SampleRate <= 0 || TotalFrames < 0)
        {
            Dispose();
            throw new InvalidDataException($"Audio clip '{name}': the OGG stream has no valid sample rate or length.");
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long TotalFrames { get; }

    public int Read(float[] buffer, int frames) => Read(buffer, 0, frames);

    public void Seek(long frame)
    {
        long target = Math.Clamp(frame, 0, TotalFrames);
        // At 44100 Hz the limit is 176400 frames. From frame 200000, a seek to 300000 decodes
        // 100000 frames forward, one to 100000 reopens and decodes from the start, and one to
        // 1000000 uses the page seek.
        long limit = (long)ExactSeekSeconds * SampleRate;
        if (target == position)
        {
            return;
        }
        if (target > position && target - position <= limit)
        {
            Skip(target - position);
        }
        else if (target <= limit)
        {
            reader.Dispose();
            reader = OpenReader();
            position = 0;
            Skip(target);
        }
        else
        {
            reader.SamplePosition = target;
            position = target;
        }
    }

    public void Dispose()
    {
        reader.Dispose();
        stream.Dispose();
    }

    private VorbisReader OpenReader()
    {
        // A new reader parses the headers from byte 0. It must not close the stream, because Seek
        // disposes one reader and opens the next on the same stream. With ClipSamples off, peaks
        // beyond ±1 keep their value.
        stream.Position = 0;
        return new VorbisReader(stream, closeOnDispose: false) { ClipSamples = false };
    }

    private int Read(float[] buffer, int offset, int frames)
    {
        // ReadSamples counts floats, not frames, and may return fewer than asked, hence the loop
        // and the division by Channels below.
        int wanted = frames * Channels;
        int got = 0;
        while (got < wanted)
        {
            int n = reader.ReadSamples(buffer, offset + got, wanted - got);
            if (n <= 0)
            {
                break;
            }
            got += n;
        }
        int whole = got / Channels;
        position += whole;
        return whole;
    }

    private void Skip(long frames)
    {
        skipBuffer ??= new float[4096 * Channels];
        while (frames > 0)
        {
            int n = Read(skipBuffer, 0, (int)Math.Min(frames, 4096));
            if (n <= 0)
            {
                // The audio ended before the target; position then holds the frames really
                // decoded.
                return;
            }
            frames -= n;
        }
    }

    public override string ToString() => $"OGG decoder for '{name}'";
}
