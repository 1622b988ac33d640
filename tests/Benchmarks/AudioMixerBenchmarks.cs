using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Audio;

namespace Framebeat.Benchmarks;

/// <summary>
/// Cost of one 10 ms output buffer (480 frames) with 32 voices playing, and decoding of a streamed
/// OGG clip. Allocation per buffer should be zero once the mixer is warm.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private const int Frames = 480;
    private readonly float[] floatBuffer = new float[Frames * 2];
    private readonly byte[] pcmBuffer = new byte[Frames * 4];
    private AudioMixer mixer = null!;
    private AudioMixer streamMixer = null!;
    private AudioClip song = null!;
    private string oggPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new AudioMixer();
        var random = new Random(3);
        for (int i = 0; i < 32; i++)
        {
            int channels = i % 2 + 1;
            int rate = i % 3 == 0 ? 44100 : 48000;
            var data = new float[rate * channels]; // one second
            for (int s = 0; s < data.Length; s++)
            {
                data[s] = (float)(random.NextDouble() - 0.5) * 0.2f;
            }
            var voice = mixer.CreateVoice();
            voice.Clip = AudioClip.Create($"v{i}", data, channels, rate);
            voice.Loop = true;
            voice.Pitch = 0.75f + i % 5 * 0.125f;
            voice.Volume = 0.5f;
            voice.Play();
        }
        mixer.Render(floatBuffer);

        oggPath = FindFixture("tone-48k-stereo.ogg");
        song = AudioClip.Load(oggPath, AudioClipLoadType.Streaming);
        streamMixer = new AudioMixer();
        var music = streamMixer.CreateVoice();
        music.Clip = song;
        music.Loop = true;
        music.Play();
        streamMixer.Render(floatBuffer);
    }

    [GlobalCleanup]
    public void Cleanup() => song.Dispose();

    /// <summary>32 voices (mono and stereo, 44.1 and 48 kHz, assorted pitches) into one 10 ms float buffer.</summary>
    [Benchmark]
    public void Mix32VoicesFloat() => mixer.Render(floatBuffer);

    /// <summary>The same into 16-bit little-endian bytes, as a DynamicSoundEffectInstance takes them.</summary>
    [Benchmark]
    public int Mix32VoicesPcm16() => mixer.RenderPcm16(pcmBuffer, Frames);

    /// <summary>One 10 ms buffer of a streamed OGG song (decoding included; loops every 1.5 s).</summary>
    [Benchmark]
    public void StreamedSong10ms() => streamMixer.Render(floatBuffer);

    /// <summary>Opens the 1.5 s stereo 48 kHz OGG as a streamed clip's decoder and decodes all of it.</summary>
    [Benchmark]
    public int DecodeStreamedOgg1500ms()
    {
        using var decoder = song.OpenDecoder();
        var block = new float[1024 * 2];
        int frames = 0;
        int n;
        while ((n = decoder.Read(block, 1024)) > 0)
        {
            frames += n;
        }
        return frames;
    }

    private static string FindFixture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Engine.Tests", "Audio", "Fixtures", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"Audio fixture {name} not found above {AppContext.BaseDirectory}.");
    }
}
