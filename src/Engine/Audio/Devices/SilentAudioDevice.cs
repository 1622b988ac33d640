using System.Diagnostics;

namespace Framebeat.Engine.Audio.Devices;

/// <summary>
/// Output for machines without sound hardware: a background thread consumes mixed audio at the real
/// rate and throws it away, so the DSP clock, songs and every timing keep running.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private const int PeriodMilliseconds = 5;
    private const int MaxCatchUpFrames = AudioMixer.SampleRate / 4;

    private readonly string? reason;
    private Thread? thread;
    private volatile bool stopping;

    /// <param name="reason">Why there is no real output, for the log line.</param>
    public SilentAudioDevice(string? reason = null) => this.reason = reason;

    public string Name => "silent real-time audio device";

    public AudioMixer? Mixer { get; private set; }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (thread is not null)
        {
            throw new InvalidOperationException("The silent audio device is already running.");
        }
        Mixer = mixer;
        stopping = false;
        AudioLog.WriteInfo(reason is null
            ? "Audio: no audio output; sound is mixed silently in real time."
            : $"Audio: no audio output ({reason}); sound is mixed silently in real time.");
        thread = new Thread(Run) { IsBackground = true, Name = "Framebeat silent audio" };
        thread.Start();
    }

    public void Update()
    {
    }

    public void Dispose()
    {
        stopping = true;
        var running = thread;
        if (running is not null && running != Thread.CurrentThread)
        {
            running.Join(TimeSpan.FromSeconds(1));
        }
        thread = null;
    }

    private void Run()
    {
        var mixer = Mixer!;
        long start = Stopwatch.GetTimestamp();
        long consumed = 0;
        while (!stopping)
        {
            long due = (long)(Stopwatch.GetElapsedTime(start).TotalSeconds * AudioMixer.SampleRate);
            long behind = due - consumed;
            if (behind > MaxCatchUpFrames)
            {
                // The process was suspended or starved: skip the gap rather than race through it.
                mixer.ReportUnderrun();
                consumed = due - MaxCatchUpFrames;
                behind = MaxCatchUpFrames;
            }
            if (behind > 0)
            {
                try
                {
                    mixer.Discard((int)behind);
                }
                catch (Exception e)
                {
                    AudioLog.WriteError($"Audio: silent output failed to mix: {e.Message}");
                }
                consumed += behind;
            }
            Thread.Sleep(PeriodMilliseconds);
        }
    }
}
