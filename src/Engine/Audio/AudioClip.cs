using Framebeat.Engine.Audio.Decoding;

namespace Framebeat.Engine.Audio;

/// <summary>
/// A sound: float PCM, mono or stereo, at its own sample rate. A whole clip holds its samples in
/// memory; a streamed clip holds only its source and gives every voice that plays it a decoder of its
/// own, so a five-minute song costs kilobytes and is ready as soon as its header is read.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private readonly float[]? data;
    private readonly Func<IAudioDecoder>? openDecoder;
    private readonly IDisposable? source;
    private readonly Lock spareGate = new();
    private IAudioDecoder? spare;
    private bool disposed;

    private AudioClip(string name, int channels, int frequency, int samples, float[]? data, Func<IAudioDecoder>? openDecoder, IDisposable? source)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
        this.data = data;
        this.openDecoder = openDecoder;
        this.source = source;
    }

    /// <summary>A streamed clip over any decoder factory (each voice gets its own decoder).</summary>
    internal static AudioClip CreateStreamed(string name, int channels, int frequency, int samples, Func<IAudioDecoder> openDecoder, IDisposable? source = null) =>
        new(name, channels, frequency, samples, null, openDecoder, source);

    /// <summary>Clips at least this long (seconds) stream when loaded with <see cref="AudioClipLoadType.Auto"/>.</summary>
    public static double StreamingThresholdSeconds { get; set; } = 10.0;

    public string name { get; set; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Length in seconds, double precision.</summary>
    public double lengthSeconds => (double)samples / frequency;

    public AudioClipLoadType loadType => data is null ? AudioClipLoadType.Streaming : AudioClipLoadType.DecompressOnLoad;

    public bool isStreaming => data is null;

    /// <summary>Interleaved samples of a whole clip; null for a streamed one.</summary>
    internal float[]? Data => data;

    /// <summary>Makes a whole clip from interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Audio clips are mono or stereo.");
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        int frames = interleaved.Length / channels;
        return new AudioClip(name, channels, frequency, frames, interleaved[..(frames * channels)].ToArray(), null, null);
    }

    /// <summary>
    /// Loads a WAV, OGG Vorbis or MP3 file (told apart by content, not extension). A streamed clip keeps the
    /// path and opens the file again for each voice that plays it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a WAV, OGG Vorbis or MP3 file we can read.</exception>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public static AudioClip Load(string path, AudioClipLoadType loadType = AudioClipLoadType.Auto)
    {
        ArgumentNullException.ThrowIfNull(path);
        string clipName = Path.GetFileNameWithoutExtension(path);
        var stream = OpenFile(path);
        var kind = Detect(stream, clipName);
        IAudioDecoder decoder = Open(stream, kind, clipName);
        using (decoder)
        {
            if (ShouldStream(decoder, loadType))
            {
                string fullPath = Path.GetFullPath(path);
                return CreateStreamed(clipName, decoder.Channels, decoder.SampleRate, FrameCount(decoder, clipName), () =>
                {
                    var file = OpenFile(fullPath);
                    return Open(file, kind, clipName);
                });
            }
            return DecodeWhole(decoder, clipName);
        }
    }

    /// <summary>
    /// Reads a WAV, OGG Vorbis or MP3 clip from a stream. A whole clip is decoded at once and the stream
    /// closed (unless <paramref name="leaveOpen"/>); a streamed clip owns the stream until it is
    /// disposed (a stream that cannot seek is first copied into memory).
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a WAV, OGG Vorbis or MP3 clip we can read.</exception>
    public static AudioClip FromStream(Stream stream, string name, AudioClipLoadType loadType = AudioClipLoadType.Auto, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            if (!leaveOpen)
            {
                stream.Dispose();
            }
            copy.Position = 0;
            stream = copy;
            leaveOpen = false;
        }
        var sharedStream = new SharedStream(stream, leaveOpen);
        EncodedKind kind;
        IAudioDecoder decoder;
        try
        {
            kind = Detect(sharedStream.OpenView(), name);
            decoder = Open(sharedStream, kind, name);
        }
        catch
        {
            sharedStream.Dispose();
            throw;
        }
        using (decoder)
        {
            if (ShouldStream(decoder, loadType))
            {
                return CreateStreamed(name, decoder.Channels, decoder.SampleRate, FrameCount(decoder, name), () => Open(sharedStream, kind, name), sharedStream);
            }
            try
            {
                return DecodeWhole(decoder, name);
            }
            finally
            {
                sharedStream.Dispose();
            }
        }
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/>; works for streamed clips too.</summary>
    /// <returns>The frames copied.</returns>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        int frames = Math.Min(destination.Length / channels, samples - offsetSamples);
        if (frames <= 0)
        {
            return 0;
        }
        if (data is not null)
        {
            data.AsSpan(offsetSamples * channels, frames * channels).CopyTo(destination);
            return frames;
        }
        using var decoder = OpenDecoder();
        decoder.Seek(offsetSamples);
        var block = new float[Math.Min(frames, 4096) * channels];
        int done = 0;
        while (done < frames)
        {
            int n = decoder.Read(block, Math.Min(frames - done, block.Length / channels));
            if (n <= 0)
            {
                break;
            }
            block.AsSpan(0, n * channels).CopyTo(destination[(done * channels)..]);
            done += n;
        }
        return done;
    }

    /// <summary>A fresh decoder positioned at frame 0 (streamed clips only); the one <see cref="PrepareStream"/> opened, if any.</summary>
    internal IAudioDecoder OpenDecoder()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        lock (spareGate)
        {
            if (spare is not null)
            {
                var prepared = spare;
                spare = null;
                return prepared;
            }
        }
        return openDecoder is not null
            ? openDecoder()
            : throw new InvalidOperationException($"Audio clip '{name}' is held in memory and has no decoder.");
    }

    /// <summary>
    /// Opens the decoder of the next player of this streamed clip now, on the calling thread (a worker), so that
    /// handing the clip to a player does not read the stream's headers on the game thread. Nothing for a clip held
    /// in memory, or when one is prepared already.
    /// </summary>
    public void PrepareStream()
    {
        if (openDecoder is null || disposed)
        {
            return;
        }
        lock (spareGate)
        {
            if (spare is not null)
            {
                return;
            }
        }
        var decoder = openDecoder();
        lock (spareGate)
        {
            if (spare is null && !disposed)
            {
                spare = decoder;
                return;
            }
        }
        decoder.Dispose();
    }

    /// <summary>Releases the source of a streamed clip; voices still playing it stop with a logged error.</summary>
    public void Dispose()
    {
        IAudioDecoder? unused;
        lock (spareGate)
        {
            disposed = true;
            unused = spare;
            spare = null;
        }
        unused?.Dispose();
        source?.Dispose();
    }

    public override string ToString() => $"{name} ({channels} ch, {frequency} Hz, {length:0.###} s{(isStreaming ? ", streamed" : "")})";

    private static IAudioDecoder Open(SharedStream source, EncodedKind kind, string name) => Open(source.OpenView(), kind, name);

    private static IAudioDecoder Open(Stream stream, EncodedKind kind, string name) => kind switch
    {
        EncodedKind.Ogg => new OggDecoder(stream, name),
        EncodedKind.Mp3 => new Mp3Decoder(stream, name),
        _ => new WavDecoder(stream, name),
    };

    /// <summary>A decoder over a file, told apart by its content (the import's PCM reader uses it).</summary>
    internal static IAudioDecoder OpenFileDecoder(string path, bool verified = false)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        var stream = OpenFile(path);
        var kind = Detect(stream, name);
        if (verified && kind == EncodedKind.Ogg)
        {
            stream.Dispose();
            return new TimelineOggDecoder(() => OpenFile(path), name);
        }
        return Open(stream, kind, name);
    }

    private static FileStream OpenFile(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096);

    /// <summary>What the first bytes say the data is: "OggS", "RIFF", or an ID3 tag or MPEG frame sync (MP3).</summary>
    private static EncodedKind Detect(Stream stream, string name)
    {
        Span<byte> magic = stackalloc byte[4];
        stream.Position = 0;
        int got = 0;
        while (got < 4)
        {
            int n = stream.Read(magic[got..]);
            if (n <= 0)
            {
                break;
            }
            got += n;
        }
        stream.Position = 0;
        if (got == 4 && magic.SequenceEqual("OggS"u8))
        {
            return EncodedKind.Ogg;
        }
        if (got == 4 && magic.SequenceEqual("RIFF"u8))
        {
            return EncodedKind.Wav;
        }
        if (got >= 3 && (magic[..3].SequenceEqual("ID3"u8) || (magic[0] == 0xFF && (magic[1] & 0xE0) == 0xE0)))
        {
            return EncodedKind.Mp3;
        }
        stream.Dispose();
        throw new InvalidDataException($"Audio clip '{name}': not a WAV, OGG Vorbis or MP3 file.");
    }

    private enum EncodedKind
    {
        Wav,
        Ogg,
        Mp3,
    }

    private static bool ShouldStream(IAudioDecoder decoder, AudioClipLoadType loadType) => loadType switch
    {
        AudioClipLoadType.Streaming => true,
        AudioClipLoadType.DecompressOnLoad => false,
        _ => decoder.TotalFrames >= StreamingThresholdSeconds * decoder.SampleRate,
    };

    private static int FrameCount(IAudioDecoder decoder, string name) =>
        decoder.TotalFrames <= int.MaxValue
            ? (int)decoder.TotalFrames
            : throw new InvalidDataException($"Audio clip '{name}': too long ({decoder.TotalFrames} frames).");

    private static AudioClip DecodeWhole(IAudioDecoder decoder, string name)
    {
        int channels = decoder.Channels;
        var buffer = new float[(long)FrameCount(decoder, name) * channels];
        int frames = 0;
        var block = new float[4096 * channels];
        while (true)
        {
            int n = decoder.Read(block, 4096);
            if (n <= 0)
            {
                break;
            }
            if ((long)(frames + n) * channels > buffer.Length)
            {
                Array.Resize(ref buffer, Math.Max(buffer.Length * 2, (frames + n) * channels));
            }
            block.AsSpan(0, n * channels).CopyTo(buffer.AsSpan(frames * channels));
            frames += n;
        }
        if (frames * channels != buffer.Length)
        {
            Array.Resize(ref buffer, frames * channels);
        }
        return new AudioClip(name, channels, decoder.SampleRate, frames, buffer, null, null);
    }
}
