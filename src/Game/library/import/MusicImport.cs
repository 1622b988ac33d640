using System.Buffers.Binary;
using Framebeat.Engine.Audio;

namespace Library.Import;

/// <summary>
/// Stores an import's music in its song folder as Music/Music.&lt;ext&gt;. A single file is kept as it came (OGG
/// Vorbis, MP3 or WAV, told apart by its content), once it has been read through to the end without an error; an OGG
/// file on which the game's OGG decoder loses samples reading straight through (see <see cref="AudioPcmReader.Corrections"/>)
/// is stored decoded, as 16-bit WAV on its true timeline, since played as it came it would drift against its chart.
/// Several stems are decoded, mixed at their levels (mono stems on both sides, other sample rates resampled to the
/// first stem's) and written as 16-bit stereo WAV, with peaks above 0.8 rounded off so the sum never clips.
/// </summary>
public static class MusicImport
{
    private const int Block = 4096;

    /// <summary>Writes the music and returns its length in seconds; <paramref name="notes"/> gets what the summary should say about it.</summary>
    /// <exception cref="ImportException">A file is missing, of a kind that cannot be read, or damaged.</exception>
    public static double Store(IReadOnlyList<SourceAudio> audio, string musicFolder, List<string>? notes = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (audio.Count == 0)
        {
            throw new ImportException("the song names no music.");
        }
        foreach (var a in audio)
        {
            if (!File.Exists(a.Path))
            {
                throw new ImportException($"missing audio: {Path.GetFileName(a.Path)} is not there.");
            }
        }
        Directory.CreateDirectory(musicFolder);
        if (audio.Count == 1)
        {
            string source = audio[0].Path;
            double length = Measure(source, out int corrections, cancel);
            if (corrections == 0)
            {
                File.Copy(source, Path.Combine(musicFolder, "Music" + Extension(source)));
                return length;
            }
            notes?.Add($"{Path.GetFileName(source)} loses samples in the game's OGG decoder; it is stored decoded (WAV) to keep its timing.");
        }
        return Mix(audio, Path.Combine(musicFolder, "Music.wav"), cancel);
    }

    /// <summary>Decodes the whole file (a damaged file fails here, not in a play) and returns its length in seconds.</summary>
    public static double Measure(string path, CancellationToken cancel = default) => Measure(path, out _, cancel);

    private static double Measure(string path, out int corrections, CancellationToken cancel)
    {
        using var reader = OpenReader(path);
        var buffer = new float[Block * reader.Channels];
        long frames = 0;
        int n;
        while ((n = Read(reader, buffer, path)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            frames += n;
        }
        if (frames == 0)
        {
            throw new ImportException($"{Path.GetFileName(path)}: the audio holds no sound.");
        }
        corrections = reader.Corrections;
        return (double)frames / reader.SampleRate;
    }

    /// <summary>Decodes the files, mixes them at their levels and writes the sum as 16-bit stereo WAV; returns its length in seconds.</summary>
    private static double Mix(IReadOnlyList<SourceAudio> audio, string target, CancellationToken cancel)
    {
        var readers = new List<AudioPcmReader>();
        try
        {
            foreach (var a in audio)
            {
                readers.Add(OpenReader(a.Path));
            }
            int rate = readers[0].SampleRate;
            var stems = readers.Select((r, i) => new Stem(r, audio[i], rate)).ToList();
            using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
            WriteHeader(output, rate, 0);
            var mix = new float[Block * 2];
            var pcm = new byte[Block * 4];
            long frames = 0;
            while (true)
            {
                cancel.ThrowIfCancellationRequested();
                Array.Clear(mix);
                int produced = 0;
                foreach (var stem in stems)
                {
                    produced = Math.Max(produced, stem.AddTo(mix, Block));
                }
                if (produced == 0)
                {
                    break;
                }
                for (int i = 0; i < produced * 2; i++)
                {
                    float x = stems.Count > 1 ? Limit(mix[i]) : Math.Clamp(mix[i], -1f, 1f);
                    short v = (short)Math.Round(x * 32767f);
                    BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), v);
                }
                output.Write(pcm, 0, produced * 4);
                frames += produced;
            }
            if (frames == 0)
            {
                throw new ImportException("the audio stems hold no sound.");
            }
            output.Position = 0;
            WriteHeader(output, rate, frames);
            return (double)frames / rate;
        }
        finally
        {
            foreach (var r in readers)
            {
                r.Dispose();
            }
        }
    }

    /// <summary>Leaves −0.8..0.8 as it is and bends larger values smoothly towards ±1.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f)
        {
            return x;
        }
        return MathF.CopySign(0.8f + (0.2f * MathF.Tanh((a - 0.8f) / 0.2f)), x);
    }

    /// <summary>One stem read at the mix's rate, always as stereo.</summary>
    private sealed class Stem(AudioPcmReader reader, SourceAudio source, int rate)
    {
        private readonly float gain = (float)source.Gain;
        private readonly double step = (double)reader.SampleRate / rate;
        private float[] input = new float[(Block + 4) * reader.Channels];
        private int inputFrames;
        private double position;
        private bool ended;

        /// <summary>Adds up to <paramref name="frames"/> frames into <paramref name="mix"/>; returns how many it had.</summary>
        public int AddTo(float[] mix, int frames)
        {
            int channels = reader.Channels;
            for (int f = 0; f < frames; f++)
            {
                int index = (int)position;
                while (index + 1 >= inputFrames && !ended)
                {
                    Refill(index);
                    index = (int)position;
                }
                if (index >= inputFrames)
                {
                    return f;
                }
                float frac = (float)(position - index);
                int next = Math.Min(index + 1, inputFrames - 1);
                for (int c = 0; c < 2; c++)
                {
                    int ch = Math.Min(c, channels - 1);
                    float a = input[(index * channels) + ch], b = input[(next * channels) + ch];
                    mix[(f * 2) + c] += (a + ((b - a) * frac)) * gain;
                }
                position += step;
            }
            return frames;
        }

        /// <summary>Keeps the frames from <paramref name="keep"/> on and reads more after them.</summary>
        private void Refill(int keep)
        {
            int channels = reader.Channels;
            int kept = Math.Max(0, inputFrames - keep);
            Array.Copy(input, keep * channels, input, 0, kept * channels);
            position -= keep;
            inputFrames = kept;
            if (input.Length < (kept + Block) * channels)
            {
                Array.Resize(ref input, (kept + Block) * channels);
            }
            var block = new float[Block * channels];
            int n = Read(reader, block, source.Path);
            if (n <= 0)
            {
                ended = true;
                return;
            }
            Array.Copy(block, 0, input, kept * channels, n * channels);
            inputFrames += n;
        }
    }

    private static AudioPcmReader OpenReader(string path)
    {
        try
        {
            return AudioPcmReader.Open(path);
        }
        catch (InvalidDataException e)
        {
            throw new ImportException($"{Path.GetFileName(path)}: the audio cannot be read ({Reason(e)}).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{Path.GetFileName(path)}: the audio cannot be opened ({e.Message}).", e);
        }
    }

    private static int Read(AudioPcmReader reader, float[] buffer, string path)
    {
        try
        {
            return reader.Read(buffer, buffer.Length / reader.Channels);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            throw new ImportException($"{Path.GetFileName(path)}: the audio is damaged ({e.Message}).", e);
        }
    }

    private static string Reason(Exception e) => e.Message.Replace("Audio clip '", "'", StringComparison.Ordinal);

    /// <summary>".ogg", ".mp3" or ".wav" from the file's first bytes.</summary>
    private static string Extension(string path)
    {
        Span<byte> head = stackalloc byte[4];
        using (var f = File.OpenRead(path))
        {
            _ = f.Read(head);
        }
        if (head.SequenceEqual("OggS"u8))
        {
            return ".ogg";
        }
        return head.SequenceEqual("RIFF"u8) ? ".wav" : ".mp3";
    }

    private static void WriteHeader(Stream s, int rate, long frames)
    {
        Span<byte> h = stackalloc byte[44];
        long data = frames * 4;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, data));
        s.Write(h);
    }
}
