using System.Buffers.Binary;
using Framebeat.Engine.Audio;

namespace Framebeat.Engine.Tests.Audio;

/// <summary>Builders for the clips and files the audio tests play.</summary>
internal static class AudioTestData
{
    public const string OggFixture = "tone-48k-stereo.ogg";

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>A mono clip whose frame i holds 0.5 (i + 1) / (frames + 1): every sample tells where it came from, below the limiter.</summary>
    public static AudioClip Ramp(int frames, int frequency = AudioMixer.SampleRate)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            data[i] = RampValue(i, frames);
        }
        return AudioClip.Create("ramp", data, 1, frequency);
    }

    public static float RampValue(int frame, int frames) => 0.5f * (frame + 1f) / (frames + 1f);

    public static AudioClip Constant(float value, int frames, int channels = 2)
    {
        var data = new float[frames * channels];
        Array.Fill(data, value);
        return AudioClip.Create("constant", data, channels, AudioMixer.SampleRate);
    }

    /// <summary>A WAV file: <paramref name="formatTag"/> 1 = PCM, 3 = float, 0xFFFE = extensible wrapping <paramref name="subFormat"/>.</summary>
    public static byte[] Wav(int channels, int rate, int bits, int formatTag, ReadOnlySpan<byte> sampleBytes, int subFormat = 1, bool listChunkFirst = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (listChunkFirst)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size padded to even
        }
        bool extensible = formatTag == 0xFFFE;
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write((ushort)formatTag);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write((ushort)subFormat);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(sampleBytes.Length);
        w.Write(sampleBytes);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A 16-bit PCM WAV of the given samples.</summary>
    public static byte[] Wav16(int channels, int rate, ReadOnlySpan<short> samples)
    {
        var raw = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(raw.AsSpan(i * 2), samples[i]);
        }
        return Wav(channels, rate, 16, 1, raw);
    }

    /// <summary>Mixes in blocks until the voice stops; returns the frames mixed (bounded by <paramref name="limit"/>).</summary>
    public static int MixUntilStopped(AudioMixer mixer, AudioVoice voice, int block = 64, int limit = 10_000_000)
    {
        var buffer = new float[block * 2];
        int frames = 0;
        while (voice.IsPlaying && frames < limit)
        {
            mixer.Render(buffer);
            frames += block;
        }
        return frames;
    }

    public static float[] Mix(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }
}
