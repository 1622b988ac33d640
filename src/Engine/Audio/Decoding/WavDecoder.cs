/*
 * Reads WAV sample data as interleaved floats. The constructor has ReadFormat walk the chunk list
 * once and keeps the resulting WavFormat, from which all later offsets and lengths are computed.
 * Read then pulls raw bytes into a reusable scratch array and Convert turns them into floats,
 * while Seek maps a frame number straight to a byte offset. The decoder owns the stream and closes
 * it, also when the header is rejected.
 */
using System.Buffers.Binary;

namespace Framebeat.Engine.Audio.Decoding;

/// <summary>Layout of a WAV file's sample data, read from its RIFF chunks.</summary>
internal readonly record struct WavFormat(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, int BlockAlign, long DataOffset, long DataLength)
{
    /// <summary>
    /// Integer division drops an incomplete last frame: 1003 bytes at 4 bytes per frame give 250
    /// frames. ReadFormat makes sure BlockAlign is at least one byte.
    /// </summary>
    public long TotalFrames => DataLength / BlockAlign;
}

/// <summary>
/// Our own small WAV reader: RIFF/WAVE with PCM integer samples of 8, 16, 24 or 32 bits, or 32-bit
/// float, mono or stereo (plain and WAVE_FORMAT_EXTENSIBLE headers). The stream must be seekable.
/// </summary>
internal sealed class WavDecoder : IAudioDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    private readonly Stream stream;
    private readonly WavFormat format;
    private byte[] scratch = [];
    /// <summary>
    /// Next frame to read. Read and Seek keep it between 0 and TotalFrames.
    /// </summary>
    private long frame;

    public WavDecoder(Stream stream, string name)
    {
        this.stream = stream;
        try
        {
            format = ReadFormat(stream, name);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        // Parsing leaves the stream somewhere among the chunks, so it has to be moved to the first
        // sample before any Read.
        Seek(0);
    }

    public int Channels => format.Channels;

    public int SampleRate => format.SampleRate;

    public long TotalFrames => format.TotalFrames;

    public int Read(float[] buffer, int frames)
    {
        // Limiting the request to the frames left keeps chunks stored after the sample data from
        // being played as sound. With 1000 frames in total and 900 read, a request for 1024
        // becomes 100.
        frames = (int)Math.Min(frames, TotalFrames - frame);
        if (frames <= 0)
        {
            return 0;
        }
        int bytes = frames * format.BlockAlign;
        if (scratch.Length < bytes)
        {
            scratch = new byte[bytes];
        }
        int got = 0;
        while (got < bytes)
        {
            int n = stream.Read(scratch, got, bytes - got);
            if (n <= 0)
            {
                break;
            }
            got += n;
        }
        // Only complete frames are converted: 10 bytes at 4 bytes per frame count as 2 frames.
        int whole = got / format.BlockAlign;
        Convert(scratch.AsSpan(0, whole * format.BlockAlign), buffer.AsSpan(0, whole * format.Channels));
        frame += whole;
        return whole;
    }

    public void Seek(long target)
    {
        // A target at or past the end is held at TotalFrames, where the next Read returns 0.
        frame = Math.Clamp(target, 0, TotalFrames);
        stream.Position = format.DataOffset + frame * format.BlockAlign;
    }

    public void Dispose() => stream.Dispose();

    private void Convert(ReadOnlySpan<byte> src, Span<float> dst)
    {
        int bytesPerSample = format.BitsPerSample / 8;
        int channels = format.Channels;
        // Bytes in each frame beyond its samples. Stereo 24-bit data with a BlockAlign of 8 uses 6
        // bytes and skips 2; ReadFormat's lower bound on BlockAlign keeps this from going
        // negative.
        int padding = format.BlockAlign - bytesPerSample * channels;
        int s = 0;
        int d = 0;
        while (d < dst.Length)
        {
            // Writes a whole frame per pass, so dst must hold a multiple of the channel count, as
            // Read ensures.
            for (int c = 0; c < channels; c++, d++, s += bytesPerSample)
            {
                dst[d] = ReadSample(src.Slice(s, bytesPerSample));
            }
            s += padding;
        }
    }

    private float ReadSample(ReadOnlySpan<byte> b)
    {
        if (format.IsFloat)
        {
            float f = BinaryPrimitives.ReadSingleLittleEndian(b);
            // A NaN or infinity would spread through the mixer's interpolation and sums, so it
            // becomes silence.
            return float.IsFinite(f) ? f : 0f;
        }
        // Integers are scaled to -1 up to just under 1. 8-bit WAV samples are unsigned around 128,
        // so 0 gives -1 and 255 gives about 0.992. For 24 bits, the left shift puts the sample's
        // top bit in the int's sign bit and the right shift copies it down: FF FF FF becomes -1,
        // not 16777215.
        return format.BitsPerSample switch
        {
            8 => (b[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    /// <summary>Reads the RIFF header and chunk list; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    internal static WavFormat ReadFormat(Stream stream, string name)
    {
        Span<byte> header = stackalloc byte[12];
        stream.Position = 0;
        if (ReadFully(stream, header) < 12
            || !header[..4].SequenceEqual("RIFF"u8)
            || !header[8..12].SequenceEqual("WAVE"u8))
        {
            throw Bad(name, "not a WAV file (no RIFF/WAVE header)");
        }

        long fileLength = stream.Length;
        long position = 12;
        int channels = 0;
        int rate = 0;
        int bits = 0;
        int blockAlign = 0;
        bool isFloat = false;
        bool haveFormat = false;
        long dataOffset = -1;
        long dataLength = 0;
        Span<byte> chunkHeader = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];

        // Runs until both chunks are found, in either order, stepping over unknown ones. The file
        // length bounds the walk.
        while (position + 8 <= fileLength && (!haveFormat || dataOffset < 0))
        {
            stream.Position = position;
            if (ReadFully(stream, chunkHeader) < 8)
            {
                break;
            }
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            long body = position + 8;
            if (chunkHeader[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw Bad(name, $"the fmt chunk is {size} bytes long; at least 16 are needed");
                }
                fmt.Clear();
                // Reads at most 40 bytes of the chunk; any excess is ignored here but still
                // counted when moving to the next chunk.
                int got = ReadFully(stream, fmt[..(int)Math.Min(size, 40u)]);
                if (got < 16)
                {
                    throw Bad(name, "the file ends inside its fmt chunk");
                }
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag == FormatExtensible)
                {
                    // The real encoding tag fills bytes 24 and 25, the start of the sub-format
                    // identifier, so 26 bytes must be present.
                    if (got < 26)
                    {
                        throw Bad(name, "the extensible fmt chunk is too short to name its sample format");
                    }
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                if (tag == FormatPcm)
                {
                    if (bits is not (8 or 16 or 24 or 32))
                    {
                        throw Bad(name, $"{bits}-bit integer samples are not supported (8, 16, 24 and 32 are)");
                    }
                }
                else if (tag == FormatFloat)
                {
                    if (bits != 32)
                    {
                        throw Bad(name, $"{bits}-bit float samples are not supported (32-bit float is)");
                    }
                    isFloat = true;
                }
                else
                {
                    throw Bad(name, $"sample encoding {tag} is not supported (PCM integer and 32-bit float are)");
                }
                haveFormat = true;
            }
            else if (chunkHeader[..4].SequenceEqual("data"u8))
            {
                dataOffset = body;
                // Recorders that never went back to patch the size leave 0 or 0xFFFFFFFF: take what is there.
                long available = fileLength - body;
                // A stated size larger than the rest of the file is cut to it: 1000 stated with
                // 600 left gives 600.
                dataLength = size == 0 || size == uint.MaxValue ? available : Math.Min(size, available);
            }
            // RIFF chunks are padded to an even length, and the pad byte is not part of the size.
            // A 16-byte fmt chunk at 12 puts the next chunk at 36, while a size of 5 advances by
            // 14. The sum is a long, so even the largest size does not overflow.
            position = body + size + (size & 1);
        }

        if (!haveFormat)
        {
            throw Bad(name, "the file has no fmt chunk");
        }
        if (channels is not (1 or 2))
        {
            throw Bad(name, $"{channels} channels are not supported (mono and stereo are)");
        }
        // The rate was read as a signed int, so stored values of 2147483648 and above arrive
        // negative and are rejected here.
        if (rate is <= 0 or > 384000)
        {
            throw Bad(name, $"the sample rate {rate} Hz is not valid");
        }
        if (dataOffset < 0)
        {
            throw Bad(name, "the file has no data chunk");
        }
        // Smallest frame that holds one sample per channel: stereo 16-bit needs 4 bytes. A smaller
        // header value, including 0, is raised to it, because TotalFrames divides by it and
        // Convert steps by it.
        int minimumAlign = channels * bits / 8;
        if (blockAlign < minimumAlign)
        {
            blockAlign = minimumAlign;
        }
        return new WavFormat(channels, rate, bits, isFloat, blockAlign, dataOffset, dataLength);
    }

    /// <summary>
    /// Returns the exception for the caller to throw. AudioVoice's Clip setter catches this type
    /// and logs it when opening a streamed clip.
    /// </summary>
    private static InvalidDataException Bad(string name, string why) => new($"Audio clip '{name}': {why}.");

    /// <summary>
    /// Stream.Read may return less than asked before the end, so a count below the buffer length
    /// here means the stream ran out.
    /// </summary>
    private static int ReadFully(Stream stream, Span<byte> buffer)
    {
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
