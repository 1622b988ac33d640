using Framebeat.Engine.Audio;
using Framebeat.Engine.Audio.Devices;
using Microsoft.Xna.Framework.Audio;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// The engine mixer's output on the OpenAL device MonoGame opens: 48 kHz stereo, small 16-bit blocks
/// (128 frames × 6 queued, about 15 ms, by default; OpenAL mixes three more blocks ahead of the sound
/// server, about 7 ms, so a voice is heard about 21 ms after it starts) kept topped up by a <see cref="PcmBufferFeeder"/> on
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
    public const int DefaultBlockFrames = 128;
    public const int DefaultQueuedBlocks = 6;

    /// <summary>OpenAL's own mixing periods (of one block each) ahead of the sound server.</summary>
    public const int OpenAlPeriods = 3;

    /// <summary>The most audio queued beyond the usual queue when a cushion is asked for (<see cref="Cushion"/>).</summary>
    public const double MostCushionSeconds = 0.3;

    /// <summary>
    /// Audio queued beyond the usual queue for the first <see cref="StartCushionLength"/> seconds of the output: the sound
    /// server's first requests after a start take more than the usual queue at once.
    /// </summary>
    public const double StartCushionSeconds = 0.1;

    public const double StartCushionLength = 0.5;

    private readonly Action<byte[], int> submit;
    private readonly Lock gate = new();
    private readonly LatencyAverage latency = new();
    private OpenAlStream? stream;
    private DynamicSoundEffectInstance? holder;
    private PcmBufferFeeder? feeder;
    private SilentAudioDevice? fallback;
    private Thread? thread;
    private volatile bool stopping;
    private double measuredLatency;
    private bool latencyLogged;
    private volatile int cushionBlocks;
    private int startCushionBlocks;
    private bool draining;

    public MonoGameAudioDevice(int blockFrames = DefaultBlockFrames, int queuedBlocks = DefaultQueuedBlocks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 64);
        BlockFrames = blockFrames;
        QueuedBlocks = Math.Max(2, queuedBlocks);
        submit = (pcm, count) => stream!.Queue(pcm, count);
    }

    public int BlockFrames { get; }

    public int QueuedBlocks { get; }

    /// <summary>
    /// Seconds from starting a voice to hearing its first sample: the mixed audio queued on the source that
    /// has not played yet, plus what OpenAL and the sound server hold beyond it, as OpenAL reports them
    /// (averaged over about 50 ms, measured on the audio thread). Until the sound server has told
    /// OpenAL its timing (a second or two after the start) OpenAL's part is taken as its periods; before
    /// the first measurement, or when OpenAL cannot tell, the figure is the queue's own average,
    /// <see cref="QueuedBlocks"/> − ½ blocks.
    /// </summary>
    public double OutputLatency => Volatile.Read(ref measuredLatency) is > 0 and var measured ? measured : QueueLatency;

    /// <summary>The mixed audio queued here, on average (half a block of the head has played).</summary>
    private double QueueLatency => (QueuedBlocks - 0.5) * BlockFrames / AudioMixer.SampleRate;

    /// <summary>OpenAL's periods ahead of the sound server, on average, for when OpenAL does not know yet.</summary>
    private double NominalDeviceLatency => (OpenAlPeriods - 0.5) * BlockFrames / AudioMixer.SampleRate;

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
                return fallback?.Name ?? $"OpenAL {AudioMixer.SampleRate} Hz stereo, {BlockFrames}-frame blocks x {QueuedBlocks} ({QueueLatency * 1000:0} ms queued)";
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
        OpenAlConfig.Apply(BlockFrames, OpenAlPeriods);
        WarmUp();
        // MonoGame opens the OpenAL device and makes its context current with its first sound object;
        // this one lends its source to the stream.
        holder = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
        try
        {
            stream = new OpenAlStream(SourceOf(holder), QueuedBlocks + Blocks(MostCushionSeconds) + 1, AudioMixer.SampleRate);
            startCushionBlocks = Blocks(StartCushionSeconds);
            feeder = new PcmBufferFeeder(mixer, BlockFrames, QueuedBlocks + startCushionBlocks);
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

    /// <summary>Blocks that hold at least <paramref name="seconds"/> of audio.</summary>
    private int Blocks(double seconds) => (int)Math.Ceiling(Math.Max(0, seconds) * AudioMixer.SampleRate / BlockFrames);

    /// <inheritdoc/>
    public void Cushion(double seconds) => cushionBlocks = Blocks(Math.Min(seconds, MostCushionSeconds));

    private void Run()
    {
        var s = stream!;
        var f = feeder!;
        Debug.Log($"audio: the sound thread runs at {AudioThreadPriority.Raise()}; sound server client threads raised: {AudioThreadPriority.RaiseSoundServerThreads()}");
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            s.EnsurePlaying();
            while (!stopping)
            {
                var queued = s.Reclaim();
                SizeQueue(f, queued, started);
                queued += f.Feed(queued, submit);
                // A source that ran dry stops; the feeder has counted the underrun.
                s.EnsurePlaying();
                MeasureLatency(s, queued, started);
                Thread.Sleep(1);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            SwitchToSilent($"the sound device failed: {e.Message}");
        }
    }

    /// <summary>
    /// The queue's target: the usual blocks and the cushion asked for (the start's own in the output's first half second).
    /// A cushion let go is not cut: the queue plays down to its usual length, and the latency's running average then
    /// starts again from the queue as it is, so that it does not lag for seconds behind a change it knows of.
    /// </summary>
    private void SizeQueue(PcmBufferFeeder f, int queued, long started)
    {
        if (startCushionBlocks > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds >= StartCushionLength)
        {
            startCushionBlocks = 0;
        }
        int target = QueuedBlocks + Math.Max(cushionBlocks, startCushionBlocks);
        if (target < f.BuffersQueued)
        {
            draining = true;
        }
        f.BuffersQueued = target;
        if (draining && queued <= target)
        {
            draining = false;
            latency.ReseedQueue();
        }
    }

    /// <summary>
    /// Folds the present distance from the mixer to the speaker into the running average that
    /// <see cref="OutputLatency"/> reports (<see cref="LatencyAverage"/>), and logs it once, a second after the first sample.
    /// </summary>
    private void MeasureLatency(OpenAlStream s, int queuedBuffers, long started)
    {
        if (!s.TryGetLatency(queuedBuffers * BlockFrames, out var unplayed, out var device)) return;
        if (device <= 0) device = NominalDeviceLatency;
        var at = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        latency.Add(unplayed, device, at);
        Volatile.Write(ref measuredLatency, latency.Total);
        if (!latencyLogged && at >= 1)
        {
            latencyLogged = true;
            Debug.Log($"audio: output latency {latency.Total * 1000:0.0} ms " +
                      $"({latency.Queue * 1000:0.0} ms queued here, {latency.Device * 1000:0.0} ms in OpenAL and the sound server)");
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
