using NVorbis;

namespace Framebeat.Engine.Audio.Decoding;

/// <summary>
/// OGG Vorbis through NVorbis, decoded a block at a time. Seeks are sample-exact within
/// <see cref="ExactSeekSeconds"/> of the current position or of the start (the decoder runs forward
/// from there); farther seeks use NVorbis's page seek, which lands within a few hundred samples.
/// </summary>
internal sealed class OggDecoder : BlockDecoder
{
    /// <summary>How far (seconds of audio) a seek may decode forward to land exactly.</summary>
    internal const int ExactSeekSeconds = 4;

    private readonly Stream stream;
    private readonly string name;
    private VorbisReader reader;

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

    public override int Channels { get; }

    public override int SampleRate { get; }

    public override long TotalFrames { get; }

    public override void Seek(long frame)
    {
        long target = Math.Clamp(frame, 0, TotalFrames);
        long limit = (long)ExactSeekSeconds * SampleRate;
        if (target == Position)
        {
            return;
        }
        if (target > Position && target - Position <= limit)
        {
            Skip(target - Position);
        }
        else if (target <= limit)
        {
            reader.Dispose();
            reader = OpenReader();
            Position = 0;
            Skip(target);
        }
        else
        {
            reader.SamplePosition = target;
            Position = target;
        }
    }

    public override void Dispose()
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

    protected override int ReadSamples(float[] buffer, int offset, int count) => reader.ReadSamples(buffer, offset, count);

    public override string ToString() => $"OGG decoder for '{name}'";
}
