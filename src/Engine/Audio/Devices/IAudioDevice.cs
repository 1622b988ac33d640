namespace Framebeat.Engine.Audio.Devices;

/// <summary>
/// An audio output that pulls mixed sound from an <see cref="AudioMixer"/>: 48 kHz interleaved stereo,
/// rendered with <see cref="AudioMixer.Render(Span{float})"/>, <see cref="AudioMixer.Render(Span{short})"/>
/// or <see cref="AudioMixer.RenderPcm16"/>. A device that runs short of queued audio calls
/// <see cref="AudioMixer.ReportUnderrun"/>.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short description for the log.</summary>
    string Name { get; }

    /// <summary>The mixer this device pulls from, once started.</summary>
    AudioMixer? Mixer { get; }

    /// <summary>Begins pulling from <paramref name="mixer"/>. Throws when the output cannot be opened.</summary>
    void Start(AudioMixer mixer);

    /// <summary>Called once per frame on the game thread, for devices fed from there. May do nothing.</summary>
    void Update();

    /// <summary>Seconds of mixed audio this device holds before it reaches the speaker (its output latency); 0 when unknown.</summary>
    double OutputLatency => 0;

    /// <summary>Frames in each block this device queues; 0 when it does not work in blocks.</summary>
    int BlockFrames => 0;

    /// <summary>Blocks this device keeps queued ahead of the speaker; 0 when it does not work in blocks.</summary>
    int QueuedBlocks => 0;

    /// <summary>
    /// Keeps up to <paramref name="seconds"/> more mixed audio queued than usual, for a stretch in which the threads that
    /// feed the output may stall (the collector's pauses while a large scene is built); 0 goes back to the usual queue,
    /// which drains to its length rather than being cut. The latency grows by as much meanwhile and
    /// <see cref="OutputLatency"/> says so. A device without a queue of its own does nothing.
    /// </summary>
    void Cushion(double seconds)
    {
    }
}
