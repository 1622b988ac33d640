using NVorbis.Contracts;

namespace Framebeat.Engine.Audio.Decoding;

/// <summary>
/// Reads an OGG Vorbis file straight through on the timeline its granule positions give. NVorbis 0.10 loses the output
/// of some packets on some files (1,024 frames of a long block, 128 of a short one: Debian's sectoid songs lose up to
/// 13,000 frames), so a song played through it drifts early against its chart. This decoder watches the packets NVorbis
/// takes: at the start of each page, the frames decoded so far must equal the granule position of the page before.
/// Where they fall short, it plays the frames just before again (faded in and out) for as many frames as were lost,
/// so that from there on every frame is where the file puts it; at the end it stops at the file's length. At some page
/// ends NVorbis has decoded a block's worth ahead or behind (448 frames, where long and short blocks meet), so a
/// shortfall counts once two page ends in a row show it. Reading only goes forward (the import decodes music with it;
/// a seek starts again from the top).
/// </summary>
internal sealed class TimelineOggDecoder : IAudioDecoder
{
    private const int History = 16384;
    private const int Fade = 64;

    private readonly Func<Stream> open;
    private readonly string name;
    private Stream stream = null!;
    private NVorbis.Ogg.ContainerReader container = null!;
    private NVorbis.StreamDecoder decoder = null!;
    private float[] one = [];
    private float[] history = [];
    private long returned;
    private long decoded;
    private long firstGranule;
    private long firstDecoded;
    private long putBack;
    private long pending;
    private long lastBehind;
    private int pendingLength;

    public TimelineOggDecoder(Func<Stream> open, string name)
    {
        this.open = open;
        this.name = name;
        Start();
        Channels = decoder.Channels;
        SampleRate = decoder.SampleRate;
        TotalFrames = decoder.TotalSamples;
        if (Channels is not (1 or 2) || SampleRate <= 0 || TotalFrames <= 0)
        {
            Dispose();
            throw new InvalidDataException($"Audio clip '{name}': the OGG stream has no mono or stereo audio of a known length.");
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long TotalFrames { get; }

    /// <summary>Frames put back where NVorbis lost them, so far.</summary>
    public long FramesPutBack => putBack;

    /// <summary>How many times frames were put back, so far.</summary>
    public int Corrections { get; private set; }

    public int Read(float[] buffer, int frames)
    {
        int done = 0;
        int ch = Channels;
        while (done < frames && returned < TotalFrames)
        {
            if (pending > 0)
            {
                // A frame of the stretch played again, faded in and out at its ends.
                long i = pendingLength - pending;
                float gain = Math.Min(1f, Math.Min((i + 1f) / Fade, pending / (float)Fade));
                // The i-th frame put back repeats the frame pendingLength before it.
                long source = returned - pendingLength;
                for (int c = 0; c < ch; c++)
                {
                    buffer[(done * ch) + c] = history[(int)(Mod(source, History) * ch) + c] * gain;
                }
                pending--;
            }
            else
            {
                int n;
                try
                {
                    n = decoder.Read(one, 0, ch);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw new InvalidDataException($"Audio clip '{name}': the OGG stream cannot be decoded ({e.Message}).", e);
                }
                if (n <= 0)
                {
                    break;
                }
                decoded++;
                Array.Copy(one, 0, buffer, done * ch, ch);
            }
            Array.Copy(buffer, done * ch, history, Mod(returned, History) * ch, ch);
            returned++;
            done++;
        }
        return done;
    }

    public void Seek(long frame)
    {
        long target = Math.Clamp(frame, 0, TotalFrames);
        if (target < returned)
        {
            DisposeReader();
            Start();
        }
        var skip = new float[4096 * Channels];
        while (returned < target && Read(skip, (int)Math.Min(4096, target - returned)) > 0)
        {
        }
    }

    public void Dispose() => DisposeReader();

    private static long Mod(long a, int m) => ((a % m) + m) % m;

    private void Start()
    {
        stream = open();
        try
        {
            container = new NVorbis.Ogg.ContainerReader(stream, closeOnDispose: false);
            container.NewStreamCallback = static _ => true;
            if (!container.TryInit() || container.GetStreams().Count == 0)
            {
                throw new InvalidDataException("no Vorbis stream");
            }
            decoder = new NVorbis.StreamDecoder(new Watch(container.GetStreams()[0], OnPageEnd)) { ClipSamples = false };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            DisposeReader();
            throw new InvalidDataException($"Audio clip '{name}': not a readable OGG Vorbis file ({e.Message}).", e);
        }
        one = new float[decoder.Channels];
        history = new float[History * decoder.Channels];
        returned = decoded = putBack = pending = 0;
        pendingLength = 0;
        firstGranule = -1;
        lastBehind = 0;
        Corrections = 0;
    }

    /// <summary>Called as NVorbis takes the first packet of a page: the page before ended at <paramref name="granule"/>.</summary>
    private void OnPageEnd(long granule)
    {
        if (firstGranule < 0)
        {
            firstGranule = granule;
            firstDecoded = decoded;
            return;
        }
        long behind = (granule - firstGranule) - (decoded - firstDecoded);
        // Counted twice in a row: a count is short by NVorbis's read-ahead at some page ends, never long.
        long confirmed = Math.Min(behind, lastBehind);
        lastBehind = behind;
        long missing = confirmed - putBack;
        if (missing > 0 && missing <= History && pending == 0)
        {
            putBack += missing;
            pending = missing;
            pendingLength = (int)missing;
            Corrections++;
        }
    }

    private void DisposeReader()
    {
        decoder?.Dispose();
        container?.Dispose();
        stream?.Dispose();
    }

    /// <summary>Hands NVorbis its packets and tells, as a page's first packet is taken, the granule position of the page before.</summary>
    private sealed class Watch(IPacketProvider inner, Action<long> pageEnded) : IPacketProvider
    {
        private long? ended;

        public bool CanSeek => false;

        public int StreamSerial => inner.StreamSerial;

        public IPacket? GetNextPacket()
        {
            if (ended is { } granule)
            {
                ended = null;
                pageEnded(granule);
            }
            var packet = inner.GetNextPacket();
            if (packet?.GranulePosition is { } g && g >= 0)
            {
                ended = g;
            }
            return packet;
        }

        public IPacket? PeekNextPacket() => inner.PeekNextPacket();

        public long SeekTo(long granulePos, int preRoll, GetPacketGranuleCount getPacketGranuleCount) => throw new NotSupportedException("reading goes forward only");

        public long GetGranuleCount() => inner.GetGranuleCount();
    }
}
