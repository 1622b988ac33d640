using NLayer;

namespace Framebeat.Engine.Audio.Decoding;

/// <summary>
/// MPEG audio (layers 1 to 3, mostly MP3) through NLayer, decoded a block at a time. NLayer counts its position in
/// bytes of 32-bit float samples; this decoder speaks frames. Seeks land on the exact frame: a short forward seek
/// decodes up to it, a far one lets NLayer seek and then decodes forward to the frame from where it landed.
/// </summary>
internal sealed class Mp3Decoder : BlockDecoder
{
    /// <summary>How far (seconds of audio) a forward seek decodes rather than asking NLayer to seek.</summary>
    internal const int ExactSeekSeconds = 4;

    private readonly Stream stream;
    private readonly string name;
    private readonly MpegFile file;

    public Mp3Decoder(Stream stream, string name)
    {
        this.stream = stream;
        this.name = name;
        try
        {
            stream.Position = 0;
            file = new MpegFile(stream);
            Channels = file.Channels;
            SampleRate = file.SampleRate;
            TotalFrames = file.Length / (sizeof(float) * Math.Max(1, Channels));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stream.Dispose();
            throw new InvalidDataException($"Audio clip '{name}': not a readable MP3 file ({e.Message}).", e);
        }
        if (Channels is not (1 or 2) || SampleRate <= 0 || TotalFrames <= 0)
        {
            Dispose();
            throw new InvalidDataException($"Audio clip '{name}': the MP3 stream has no frames NLayer can decode ({Channels} channels, {SampleRate} Hz).");
        }
    }

    public override int Channels { get; }

    public override int SampleRate { get; }

    public override long TotalFrames { get; }

    public override void Seek(long frame)
    {
        long target = Math.Clamp(frame, 0, TotalFrames);
        if (target == Position)
        {
            return;
        }
        if (target < Position || target - Position > (long)ExactSeekSeconds * SampleRate)
        {
            file.Position = target * Channels * sizeof(float);
            Position = file.Position / (Channels * sizeof(float));
            if (Position > target)
            {
                file.Position = 0;
                Position = 0;
            }
        }
        Skip(target - Position);
    }

    public override void Dispose()
    {
        file?.Dispose();
        stream.Dispose();
    }

    protected override int ReadSamples(float[] buffer, int offset, int count) => file.ReadSamples(buffer, offset, count);

    public override string ToString() => $"MP3 decoder for '{name}'";
}
