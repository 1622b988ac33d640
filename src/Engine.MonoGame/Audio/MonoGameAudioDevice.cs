using Framebeat.Engine.Audio;
using Framebeat.Engine.Audio.Devices;
using Microsoft.Xna.Framework.Audio;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// The engine mixer's output through MonoGame: a <see cref="DynamicSoundEffectInstance"/> at 48 kHz
/// stereo kept topped up with small 16-bit blocks by a <see cref="PcmBufferFeeder"/> once per frame on
/// the game thread. 256-frame blocks with 5 queued (about 27 ms) survive a frame hitch of that length
/// (OpenAL Soft takes about 21 ms at a time from the queue); a starved queue is reported to the mixer
/// as an underrun. Making the instance throws <see cref="NoAudioHardwareException"/> without a sound
/// server, so <see cref="AudioSettings.OpenDeviceOrSilent"/> falls back to silence; if OpenAL fails
/// while playing, the device hands the mixer to a <see cref="SilentAudioDevice"/> and every clock keeps
/// running.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    public const int DefaultBlockFrames = 256;
    public const int DefaultQueuedBlocks = 5;

    private readonly Action<byte[], int> submit;
    private DynamicSoundEffectInstance? instance;
    private PcmBufferFeeder? feeder;
    private SilentAudioDevice? fallback;
    private bool playing;

    public MonoGameAudioDevice(int blockFrames = DefaultBlockFrames, int queuedBlocks = DefaultQueuedBlocks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 64);
        BlockFrames = blockFrames;
        QueuedBlocks = Math.Max(2, queuedBlocks);
        submit = Submit;
    }

    public int BlockFrames { get; }

    public int QueuedBlocks { get; }

    /// <summary>Audio queued ahead of the speaker, in seconds (the output latency this device adds).</summary>
    public double OutputLatency => QueuedBlocks * BlockFrames / (double)AudioMixer.SampleRate;

    /// <summary>Whether sound reaches OpenAL (false once it failed and silence took over).</summary>
    public bool IsAudible => instance != null;

    public string Name => fallback?.Name
        ?? $"OpenAL {AudioMixer.SampleRate} Hz stereo, {BlockFrames}-frame blocks x {QueuedBlocks} ({OutputLatency * 1000:0} ms)";

    public AudioMixer? Mixer { get; private set; }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (Mixer != null) throw new InvalidOperationException("The MonoGame audio device is already running.");
        if (Environment.GetEnvironmentVariable("FRAMEBEAT_AUDIO") == "silent")
            throw new InvalidOperationException("sound turned off by FRAMEBEAT_AUDIO=silent");
        OpenAlConfig.Apply(BlockFrames * 2, 2);
        WarmUp();
        var made = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
        try
        {
            feeder = new PcmBufferFeeder(mixer, BlockFrames, QueuedBlocks);
            instance = made;
            Mixer = mixer;
            // The queue is filled now (which proves the device takes buffers) and played from the first
            // frame, so the scene's loading time does not drain it.
            feeder.Feed(0, submit);
        }
        catch
        {
            instance = null;
            Mixer = null;
            made.Dispose();
            throw;
        }
    }

    /// <summary>Tops the queue up to <see cref="QueuedBlocks"/> blocks; once per frame on the game thread.</summary>
    public void Update()
    {
        var inst = instance;
        if (inst == null || feeder == null) return;
        try
        {
            feeder.Feed(inst.PendingBufferCount, submit);
            if (!playing)
            {
                playing = true;
                inst.Play();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException or ObjectDisposedException)
        {
            SwitchToSilent($"the sound device failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Mixes a few blocks of mono and stereo clips on a private mixer, so the first sound of the game
    /// does not wait for the voice code to compile on the game thread while the queue runs dry.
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

    private void Submit(byte[] buffer, int count) => instance!.SubmitBuffer(buffer, 0, count);

    private void SwitchToSilent(string reason)
    {
        DisposeInstance();
        fallback = new SilentAudioDevice(reason);
        fallback.Start(Mixer!);
    }

    private void DisposeInstance()
    {
        try
        {
            instance?.Dispose();
        }
        catch (InvalidOperationException)
        {
            // OpenAL is gone already.
        }
        instance = null;
    }

    public void Dispose()
    {
        DisposeInstance();
        fallback?.Dispose();
        fallback = null;
        Mixer = null;
    }
}
