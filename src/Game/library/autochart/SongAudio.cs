using System.Buffers.Binary;
using System.Globalization;
using Framebeat.Engine.Audio;
using Library.Import;

namespace Library.AutoChart;

/// <summary>
/// The sound of an audio file for the analysis: decoded through the decoder the import stores music by (OGG on its
/// true timeline), as mono PCM (the mean of its channels; the analysis hears no more), and checked on the way: a
/// file that is not audio, one cut short, one shorter than <see cref="AutoChart.MinSeconds"/> or longer than
/// <see cref="AutoChart.MaxSeconds"/> (known from its header before it is decoded) is refused with a message for the player.
/// </summary>
public static class SongAudio
{
    private const int Block = 8192;

    /// <summary>
    /// The file's sound as mono PCM (the mean of its channels; the analysis hears no more), read through the
    /// decoder the import stores music by.
    /// </summary>
    /// <exception cref="ImportException">Not audio, cut short, too long, or without a sound.</exception>
    public static PcmAudio Decode(string path, Action<double>? progress, CancellationToken cancel)
    {
        string name = Path.GetFileName(path);
        AudioPcmReader reader;
        try
        {
            reader = AudioPcmReader.Open(path);
        }
        catch (InvalidDataException e)
        {
            throw new ImportException($"{name} is not audio that can be read (OGG Vorbis, MP3 or WAV): {e.Message}", e);
        }

        using (reader)
        {
            int rate = reader.SampleRate, channels = Math.Max(1, reader.Channels);
            long stated = WavStatedFrames(path) ?? reader.TotalFrames;
            if (stated > 0)
            {
                Checked(() => AutoChart.CheckLength((double)stated / rate));
            }

            long most = (long)(AutoChart.MaxSeconds * rate) + 1;
            var mono = new float[(int)Math.Clamp(stated > 0 ? stated : rate * 240L, 1, most)];
            var block = new float[Block * channels];
            long frames = 0;
            int n;
            while ((n = ReadBlock(reader, block, name)) > 0)
            {
                cancel.ThrowIfCancellationRequested();
                if (frames + n > most)
                {
                    Checked(() => AutoChart.CheckLength((double)(frames + n) / rate));
                }

                if (frames + n > mono.Length)
                {
                    Array.Resize(ref mono, (int)Math.Min(most, Math.Max(frames + n, (long)mono.Length * 2)));
                }

                for (int i = 0; i < n; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        sum += block[(i * channels) + c];
                    }

                    mono[frames + i] = sum / channels;
                }

                frames += n;
                if (stated > 0)
                {
                    progress?.Invoke(Math.Min(1, (double)frames / stated));
                }
            }

            if (frames == 0)
            {
                throw new ImportException($"{name} holds no sound.");
            }

            if (CutShort(path, stated, frames) is { } why)
            {
                throw new ImportException($"{name} is cut short ({why}); it may not have been copied or downloaded whole.");
            }

            Checked(() => AutoChart.CheckLength((double)frames / rate));
            if (frames < mono.Length)
            {
                Array.Resize(ref mono, (int)frames);
            }

            progress?.Invoke(1);
            return new PcmAudio(mono, 1, rate);
        }
    }

    private static int ReadBlock(AudioPcmReader reader, float[] block, string name)
    {
        try
        {
            return reader.Read(block, Block);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IndexOutOfRangeException or ArgumentException)
        {
            throw new ImportException($"{name} is damaged and cannot be decoded to its end ({e.Message}).", e);
        }
    }

    private static void Checked(Action check)
    {
        try
        {
            check();
        }
        catch (AutoChartException e)
        {
            throw new ImportException(e.Message, e);
        }
    }

    /// <summary>
    /// Why the file ends before its own header says it does, or null: an OGG whose last page does not close the stream,
    /// a WAV whose data chunk is longer than the file, an MP3 whose header (an Xing or Info frame) counts more frames
    /// than it holds (allowing for the padding of a last frame).
    /// </summary>
    internal static string? CutShort(string path, long statedFrames, long decodedFrames)
    {
        using var file = File.OpenRead(path);
        var head = new byte[12];
        int got = file.Read(head);
        if (got >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return LastOggPageEnds(file) ? null : "its last page does not end the stream";
        }

        if (IsWav(head, got))
        {
            return decodedFrames < statedFrames ? string.Create(CultureInfo.InvariantCulture, $"it holds {decodedFrames * 100.0 / statedFrames:0} % of the sound data its header gives") : null;
        }

        return statedFrames > 0 && decodedFrames < statedFrames - 4608
            ? string.Create(CultureInfo.InvariantCulture, $"it holds {decodedFrames * 100.0 / statedFrames:0} % of the length its header gives")
            : null;
    }

    private static bool IsWav(byte[] head, int got) => got >= 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Whether the last Ogg page of the file carries the end-of-stream flag.</summary>
    private static bool LastOggPageEnds(FileStream file)
    {
        const int Tail = 65536;
        long from = Math.Max(0, file.Length - Tail);
        var tail = new byte[file.Length - from];
        file.Position = from;
        file.ReadExactly(tail);
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] == 'O' && tail[i + 1] == 'g' && tail[i + 2] == 'g' && tail[i + 3] == 'S' && tail[i + 4] == 0)
            {
                return (tail[i + 5] & 0x04) != 0;
            }
        }

        return false;
    }

    /// <summary>
    /// The frames a WAV file's header gives (its data chunk's size over the frame size of its format chunk), whatever
    /// the file holds; null for another kind of file, or a WAV that leaves the size open (0 or 0xFFFFFFFF, as streamed).
    /// </summary>
    private static long? WavStatedFrames(string path)
    {
        using var file = File.OpenRead(path);
        var head = new byte[12];
        if (!IsWav(head, file.Read(head)))
        {
            return null;
        }

        // A chunk's id and size, then (in the format chunk) format, channels, rate, bytes a second and bytes a frame.
        var chunk = new byte[22];
        int frameBytes = 0;
        long at = 12;
        while (at + 8 <= file.Length)
        {
            file.Position = at;
            int got = file.Read(chunk);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (chunk.AsSpan(0, 4).SequenceEqual("fmt "u8) && got >= 22)
            {
                frameBytes = BinaryPrimitives.ReadUInt16LittleEndian(chunk.AsSpan(20));
            }
            else if (chunk.AsSpan(0, 4).SequenceEqual("data"u8))
            {
                return size is 0 or uint.MaxValue || frameBytes <= 0 ? null : size / frameBytes;
            }

            at += 8 + size + (size & 1);
        }

        return null;
    }
}
