namespace Framebeat.Engine.Audio.Devices;

/// <summary>
/// Keeps an output queue of small 16-bit buffers topped up from a mixer, for backends such as a
/// <c>DynamicSoundEffectInstance</c> that take submitted buffers. Call <see cref="Feed"/> with the
/// number of buffers still queued (from its <c>BufferNeeded</c> handler, once per frame, or both); an
/// empty queue after the start counts as an underrun. One byte buffer is reused for every submission,
/// so the callee must copy it (MonoGame does).
/// </summary>
public sealed class PcmBufferFeeder
{
    private readonly AudioMixer mixer;
    private readonly byte[] buffer;
    private bool started;

    /// <param name="framesPerBuffer">Frames per submitted buffer; 480 is 10 ms.</param>
    /// <param name="buffersQueued">Buffers to keep queued: enough to ride out a long frame (4 × 10 ms by default).</param>
    public PcmBufferFeeder(AudioMixer mixer, int framesPerBuffer = 480, int buffersQueued = 4)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerBuffer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(buffersQueued);
        this.mixer = mixer;
        FramesPerBuffer = framesPerBuffer;
        this.buffersQueued = buffersQueued;
        buffer = new byte[framesPerBuffer * AudioMixer.Channels * sizeof(short)];
    }

    public int FramesPerBuffer { get; }

    /// <summary>Buffers kept queued; a device may change it between calls (a longer queue for a while, then the usual one).</summary>
    public int BuffersQueued
    {
        get => buffersQueued;
        set => buffersQueued = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "at least one buffer is kept queued");
    }

    private int buffersQueued;

    /// <summary>Bytes in each submitted buffer.</summary>
    public int BufferBytes => buffer.Length;

    /// <summary>
    /// Renders and submits buffers until <see cref="BuffersQueued"/> are pending.
    /// <paramref name="submit"/> receives the reused buffer and its byte count.
    /// </summary>
    /// <returns>The number of buffers submitted.</returns>
    public int Feed(int pendingBuffers, Action<byte[], int> submit)
    {
        ArgumentNullException.ThrowIfNull(submit);
        if (pendingBuffers <= 0 && started)
        {
            mixer.ReportUnderrun();
        }
        int submitted = 0;
        for (int pending = Math.Max(0, pendingBuffers); pending < BuffersQueued; pending++)
        {
            int bytes = mixer.RenderPcm16(buffer, FramesPerBuffer);
            submit(buffer, bytes);
            submitted++;
        }
        started = true;
        return submitted;
    }
}
