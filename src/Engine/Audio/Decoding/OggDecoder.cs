using NVorbis;

namespace Framebeat.Engine.Audio.Decoding;

/// <summary>OGG Vorbis through NVorbis; seeks through the decoder, so only a few pages are held at a time.</summary>
internal sealed class OggDecoder : IAudioDecoder
{
    private readonly VorbisReader reader;

    public OggDecoder(Stream stream, string name)
    {
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: true);
            reader.ClipSamples = false;
            Channels = reader.Channels;
            SampleRate = reader.SampleRate;
            TotalFrames = reader.TotalSamples;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            stream.Dispose();
            throw new InvalidDataException($"Audio clip '{name}': not a readable OGG Vorbis file ({e.Message}).", e);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        if (Channels is not (1 or 2))
        {
            reader.Dispose();
            throw new InvalidDataException($"Audio clip '{name}': {Channels} channels are not supported (mono and stereo are).");
        }
        if (SampleRate <= 0 || TotalFrames < 0)
        {
            reader.Dispose();
            throw new InvalidDataException($"Audio clip '{name}': the OGG stream has no valid sample rate or length.");
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long TotalFrames { get; }

    public int Read(float[] buffer, int frames)
    {
        int wanted = frames * Channels;
        int got = 0;
        while (got < wanted)
        {
            int n = reader.ReadSamples(buffer, got, wanted - got);
            if (n <= 0)
            {
                break;
            }
            got += n;
        }
        return got / Channels;
    }

    public void Seek(long frame) => reader.SamplePosition = Math.Clamp(frame, 0, TotalFrames);

    public void Dispose() => reader.Dispose();
}
