using Microsoft.Xna.Framework.Audio;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// MonoGame's <see cref="DynamicSoundEffectInstance"/> at 48 kHz stereo, fed in small 16-bit blocks.
/// It keeps <see cref="QueuedBlocks"/> blocks queued (256 frames × 5 ≈ 27 ms by default: OpenAL Soft takes about 21 ms at a time from the queue) so a frame
/// hitch shorter than that does not starve it; a starved queue counts an underrun. If OpenAL fails
/// while playing, the output swaps itself for a silent one and keeps every timing.
/// </summary>
public sealed class DynamicSoundOutput : AudioOutput
{
    public const int DefaultBlockFrames = 256;
    public const int DefaultQueuedBlocks = 5;

    private readonly byte[][] pcm;
    private int nextPcm;
    private DynamicSoundEffectInstance? instance;
    private SilentAudioOutput? fallback;
    private bool started;

    public DynamicSoundOutput(AudioFill fill, int blockFrames, int queuedBlocks) : base(fill, blockFrames)
    {
        QueuedBlocks = Math.Max(2, queuedBlocks);
        // One spare array beyond the queue: OpenAL copies on submit, but keep the ring safe anyway.
        pcm = new byte[QueuedBlocks + 1][];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = new byte[blockFrames * Channels * 2];
        instance = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
    }

    public int QueuedBlocks { get; }

    public override bool IsAudible => fallback == null;

    public override double OutputLatency => fallback?.OutputLatency ?? QueuedBlocks * BlockFrames / (double)SampleRate;

    public override string Description => fallback != null
        ? fallback.Description
        : $"OpenAL {SampleRate} Hz stereo, {BlockFrames}-frame blocks x {QueuedBlocks} ({OutputLatency * 1000:0} ms)";

    public override void Pump()
    {
        if (fallback != null)
        {
            fallback.Pump();
            FramesFilled = fallback.FramesFilled;
            return;
        }
        var inst = instance!;
        try
        {
            var pending = inst.PendingBufferCount;
            if (started && pending == 0) Underruns++;
            while (pending < QueuedBlocks)
            {
                FillBlock();
                var bytes = pcm[nextPcm];
                nextPcm = (nextPcm + 1) % pcm.Length;
                ToPcm16(Block, bytes);
                inst.SubmitBuffer(bytes);
                pending++;
            }
            if (!started)
            {
                inst.Play();
                started = true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException or ObjectDisposedException)
        {
            BackendLog.Info($"audio: output failed ({e.GetType().Name}: {e.Message}); playing on a silent output");
            SwitchToSilent();
        }
    }

    private void SwitchToSilent()
    {
        try { instance?.Dispose(); }
        catch (InvalidOperationException) { }
        instance = null;
        fallback = new SilentAudioOutput(Fill, BlockFrames, QueuedBlocks, FramesFilled);
    }

    private static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            var v = s >= 1f ? short.MaxValue : s <= -1f ? short.MinValue : (short)(s * 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try { instance?.Dispose(); }
            catch (InvalidOperationException) { }
            instance = null;
        }
        base.Dispose(disposing);
    }
}
