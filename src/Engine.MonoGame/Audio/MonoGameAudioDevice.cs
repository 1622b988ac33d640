using Framebeat.Engine.Audio;
using Framebeat.Engine.Audio.Devices;
using Microsoft.Xna.Framework.Audio;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// The engine mixer's output on the OpenAL device MonoGame opens: 48 kHz stereo, small 16-bit blocks
/// (256 frames × 5 queued, about 27 ms, by default) kept topped up by a <see cref="PcmBufferFeeder"/> on
/// an audio thread of its own that looks at the queue every millisecond. MonoGame's own streaming
/// sound (<see cref="DynamicSoundEffectInstance"/>) is only topped up on the game thread, once a
/// frame, so any frame longer than the queue (a slow present, a collection, a busy machine) starved
/// it; here the game thread only changes voices. A queue that runs dry is reported to the mixer as an
/// underrun and restarted. Without audio hardware MonoGame's first sound object throws
/// <see cref="NoAudioHardwareException"/> and <see cref="AudioSettings.OpenDeviceOrSilent"/> falls back
/// to silence; if OpenAL fails while playing, a <see cref="SilentAudioDevice"/> takes the mixer over and
/// every clock keeps running.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    public const int DefaultBlockFrames = 256;
    public const int DefaultQueuedBlocks = 5;

    private readonly Action<byte[], int> submit;
    private readonly Lock gate = new();
    private OpenAlStream? stream;
    private DynamicSoundEffectInstance? holder;
    private PcmBufferFeeder? feeder;
    private SilentAudioDevice? fallback;
    private Thread? thread;
    private volatile bool stopping;

    public MonoGameAudioDevice(int blockFrames = DefaultBlockFrames, int queuedBlocks = DefaultQueuedBlocks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 64);
        BlockFrames = blockFrames;
        QueuedBlocks = Math.Max(2, queuedBlocks);
        submit = (pcm, count) => stream!.Queue(pcm, count);
    }

    public int BlockFrames { get; }

    public int QueuedBlocks { get; }

    /// <summary>Audio queued ahead of the speaker, in seconds (the output latency this device adds).</summary>
    public double OutputLatency => QueuedBlocks * BlockFrames / (double)AudioMixer.SampleRate;

    /// <summary>Whether sound reaches OpenAL (false once it failed and silence took over).</summary>
    public bool IsAudible
    {
        get
        {
            lock (gate) return fallback == null && stream != null;
        }
    }

    public string Name
    {
        get
        {
            lock (gate)
            {
                return fallback?.Name ?? $"OpenAL {AudioMixer.SampleRate} Hz stereo, {BlockFrames}-frame blocks x {QueuedBlocks} ({OutputLatency * 1000:0} ms)";
            }
        }
    }

    public AudioMixer? Mixer { get; private set; }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (Mixer != null) throw new InvalidOperationException("The MonoGame audio device is already running.");
        if (Environment.GetEnvironmentVariable("FRAMEBEAT_AUDIO") == "silent")
            throw new InvalidOperationException("sound turned off by FRAMEBEAT_AUDIO=silent");
        OpenAlConfig.Apply(BlockFrames * 2, 2);
        WarmUp();
        // MonoGame opens the OpenAL device and makes its context current with its first sound object;
        // this one lends its source to the stream.
        holder = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
        try
        {
            stream = new OpenAlStream(SourceOf(holder), QueuedBlocks + 1, AudioMixer.SampleRate);
            feeder = new PcmBufferFeeder(mixer, BlockFrames, QueuedBlocks);
            Mixer = mixer;
            // The queue is filled now (which proves the device takes buffers) and starts playing at the
            // first frame, so the scene's loading time is not heard as a gap.
            feeder.Feed(stream.Reclaim(), submit);
        }
        catch
        {
            Mixer = null;
            DisposeStream();
            throw;
        }
    }

    /// <summary>At the first frame: starts playing and hands the queue to the audio thread.</summary>
    public void Update()
    {
        if (thread != null || stream == null || Mixer == null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "Framebeat audio", Priority = ThreadPriority.Highest };
        thread.Start();
    }

    private void Run()
    {
        var s = stream!;
        var f = feeder!;
        try
        {
            s.EnsurePlaying();
            while (!stopping)
            {
                f.Feed(s.Reclaim(), submit);
                // A source that ran dry stops; the feeder has counted the underrun.
                s.EnsurePlaying();
                Thread.Sleep(1);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            SwitchToSilent($"the sound device failed: {e.Message}");
        }
    }

    /// <summary>
    /// Mixes a few blocks of mono and stereo clips on a private mixer, so the first sound of the game
    /// does not wait for the voice code to compile while the queue runs dry.
    /// </summary>
    private void WarmUp()
    {
        var mixer = new AudioMixer();
        var pcm = new byte[BlockFrames * AudioMixer.Channels * sizeof(short)];
        var samples = new float[BlockFrames * 4];
        using var mono = mixer.CreateVoice();
        using var stereo = mixer.CreateVoice();
        mono.Clip = AudioClip.Create("warm-up mono", samples, 1, AudioMixer.SampleRate);
        stereo.Clip = AudioClip.Create("warm-up stereo", samples, 2, 44100);
        mono.Play();
        stereo.Play();
        for (var i = 0; i < 2; i++) mixer.RenderPcm16(pcm, BlockFrames);
    }

    private void SwitchToSilent(string reason)
    {
        lock (gate)
        {
            if (stopping || Mixer == null) return;
            DisposeStream();
            fallback = new SilentAudioDevice(reason);
            fallback.Start(Mixer);
        }
    }

    /// <summary>The OpenAL source MonoGame reserved for <paramref name="instance"/>.</summary>
    private static uint SourceOf(DynamicSoundEffectInstance instance)
    {
        for (var type = instance.GetType(); type != null; type = type.BaseType)
        {
            var field = type.GetField("SourceId", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            if (field?.GetValue(instance) is int id && id != 0) return (uint)id;
        }
        throw new InvalidOperationException("MonoGame gave the stream no OpenAL source");
    }

    private void DisposeStream()
    {
        try
        {
            stream?.Dispose();
            holder?.Dispose();
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            // OpenAL is gone already.
        }
        stream = null;
        holder = null;
    }

    public void Dispose()
    {
        stopping = true;
        if (thread != null && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(1));
        thread = null;
        lock (gate)
        {
            DisposeStream();
            fallback?.Dispose();
            fallback = null;
            Mixer = null;
        }
    }
}
