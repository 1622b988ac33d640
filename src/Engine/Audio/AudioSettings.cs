using Framebeat.Engine.Audio.Devices;

namespace Framebeat.Engine.Audio;

/// <summary>The process-wide audio system: the mixer every <c>AudioSource</c> plays on, its device and its clock.</summary>
public static class AudioSettings
{
    private static readonly Lock Gate = new();
    private static AudioMixer? mixer;
    private static IAudioDevice? device;

    /// <summary>The shared mixer; made on first use. Replace it only before any source plays.</summary>
    public static AudioMixer Mixer
    {
        get
        {
            lock (Gate)
            {
                return mixer ??= new AudioMixer();
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                mixer = value;
            }
        }
    }

    /// <summary>Seconds of audio mixed since the audio system started (frames mixed / 48000).</summary>
    public static double dspTime => Mixer.DspTime;

    /// <summary>Seconds between mixing a sample and hearing it, as the installed device reports it; 0 without a device.</summary>
    public static double outputLatency => Device?.OutputLatency ?? 0;

    /// <summary>Has the device keep <paramref name="seconds"/> more audio queued (0: the usual queue again); see <see cref="IAudioDevice.Cushion"/>.</summary>
    public static void Cushion(double seconds) => Device?.Cushion(Math.Max(0, seconds));

    /// <summary>The output rate in Hz.</summary>
    public static int outputSampleRate => AudioMixer.SampleRate;

    /// <summary>The device pulling from <see cref="Mixer"/>, if one is installed.</summary>
    public static IAudioDevice? Device
    {
        get
        {
            lock (Gate)
            {
                return device;
            }
        }
    }

    /// <summary>Starts <paramref name="newDevice"/> on the shared mixer, disposing the previous device.</summary>
    public static void SetDevice(IAudioDevice? newDevice)
    {
        IAudioDevice? old;
        var target = Mixer;
        lock (Gate)
        {
            old = device;
            device = null;
        }
        old?.Dispose();
        newDevice?.Start(target);
        lock (Gate)
        {
            device = newDevice;
        }
    }

    /// <summary>Opens an output through <paramref name="open"/>, falling back to silent real-time output.</summary>
    public static IAudioDevice OpenDeviceOrSilent(Func<IAudioDevice> open)
    {
        IAudioDevice? old;
        lock (Gate)
        {
            old = device;
            device = null;
        }
        old?.Dispose();
        var opened = AudioDevices.OpenOrSilent(open, Mixer);
        lock (Gate)
        {
            device = opened;
        }
        return opened;
    }

    /// <summary>Once per frame on the game thread: lets a device fed from there top up its queue.</summary>
    public static void Update() => Device?.Update();

    /// <summary>Calls <see cref="Update"/> at the audio point of every frame of <paramref name="runtime"/>.</summary>
    public static void UpdateEachFrame(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddSystem(FramePhase.PostRender, static _ => Update());
    }
}
