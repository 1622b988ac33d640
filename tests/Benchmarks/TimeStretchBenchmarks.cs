using BenchmarkDotNet.Attributes;
using Framebeat.Engine.Audio;

namespace Framebeat.Benchmarks;

/// <summary>
/// What one second of a shipped song costs the audio thread when it plays at another rate with its pitch kept
/// (time-stretched), against the same song at its own rate and with the pitch changing with the rate: 375 output blocks
/// of 128 frames, as the sound device pulls them, decoding included. A second of music is 1000 ms of the audio thread's
/// time, so 5 % of a core is 50 ms per operation. With the song decoded ahead (<see cref="Streaming"/> false) nothing is
/// allocated; streamed, what is allocated is the OGG decoder's own.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class TimeStretchBenchmarks
{
    private const int Block = 128;
    private readonly float[] buffer = new float[Block * 2];
    private AudioClip song = null!;
    private AudioMixer mixer = null!;

    [Params(0.75f, 1.5f)]
    public float Rate { get; set; }

    [Params(true, false)]
    public bool KeepPitch { get; set; }

    [Params(true, false)]
    public bool Streaming { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        song = AudioClip.Load(FindSong(), Streaming ? AudioClipLoadType.Streaming : AudioClipLoadType.DecompressOnLoad);
        mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = song;
        voice.Loop = true;
        voice.PreservePitch = KeepPitch;
        voice.Pitch = Rate;
        voice.Play();
        OneSecond();
    }

    [GlobalCleanup]
    public void Cleanup() => song.Dispose();

    /// <summary>One second of output.</summary>
    [Benchmark]
    public void OneSecond()
    {
        for (int i = 0; i < AudioMixer.SampleRate / Block; i++)
        {
            mixer.Render(buffer);
        }
    }

    private static string FindSong()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "MusicPack", "Single", "Glass Orchard", "Music", "Music.ogg");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"The shipped song was not found above {AppContext.BaseDirectory}.");
    }
}
