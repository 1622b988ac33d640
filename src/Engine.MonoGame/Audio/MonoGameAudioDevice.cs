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
        var made = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
        try
        {
            feeder = new PcmBufferFeeder(mixer, BlockFrames, QueuedBlocks);
            instance = made;
            Mixer = mixer;
            feeder.Feed(0, submit);
            made.Play();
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
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException or ObjectDisposedException)
        {
            SwitchToSilent($"the sound device failed: {e.GetType().Name}: {e.Message}");
        }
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
