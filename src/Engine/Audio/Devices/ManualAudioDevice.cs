namespace Framebeat.Engine.Audio.Devices;

/// <summary>
/// A device for tests and headless runs: nothing is pulled until the caller mixes, so the DSP clock
/// and every voice advance exactly by the frames asked for.
/// </summary>
public sealed class ManualAudioDevice : IAudioDevice
{
    private double pendingFrames;

    public string Name => "manual audio device";

    public AudioMixer? Mixer { get; private set; }

    /// <summary>The output latency this device reports (0 unless a test sets one): sound mixed here is never heard.</summary>
    public double OutputLatency { get; set; }

    public void Start(AudioMixer mixer) => Mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));

    /// <summary>The extra queue asked for last (seconds; 0 for the usual one): this device mixes on demand and keeps none.</summary>
    public double CushionSeconds { get; private set; }

    /// <summary>Each change of the extra queue asked for, in order.</summary>
    public List<double> Cushions { get; } = [];

    public void Cushion(double seconds)
    {
        CushionSeconds = seconds;
        Cushions.Add(seconds);
    }

    public void Update()
    {
    }

    /// <summary>Mixes <paramref name="frames"/> frames and returns them as interleaved stereo float.</summary>
    public float[] Mix(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var buffer = new float[frames * AudioMixer.Channels];
        Mix(buffer);
        return buffer;
    }

    /// <summary>Mixes <c>buffer.Length / 2</c> frames into the buffer.</summary>
    public void Mix(Span<float> buffer) => RequireMixer().Render(buffer);

    /// <summary>
    /// Mixes (and discards) as many frames as <paramref name="seconds"/> of real time hold, carrying the
    /// fraction of a frame over to the next call so that the clock never drifts from the caller's.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }
        pendingFrames += seconds * AudioMixer.SampleRate;
        long whole = (long)Math.Floor(pendingFrames + 1e-6);
        pendingFrames -= whole;
        var mixer = RequireMixer();
        while (whole > 0)
        {
            int chunk = (int)Math.Min(whole, int.MaxValue / 4);
            mixer.Discard(chunk);
            whole -= chunk;
        }
    }

    /// <summary>
    /// Mixes, at the audio point of every frame of <paramref name="runtime"/>, as much audio as that
    /// frame's unscaled length: on a manual clock the DSP clock then follows the frames exactly.
    /// </summary>
    public void FollowFrames(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.AddSystem(FramePhase.PostRender, r =>
        {
            if (Mixer is not null)
            {
                Advance(r.FrameTime.unscaledDeltaTime);
            }
        });
    }

    public void Dispose() => Mixer = null;

    private AudioMixer RequireMixer() => Mixer ?? throw new InvalidOperationException("The manual audio device has not been started.");
}
