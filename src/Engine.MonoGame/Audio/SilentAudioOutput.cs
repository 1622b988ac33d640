using System.Diagnostics;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>
/// The output used when there is no audio hardware: it takes the mix at real-time rate (48,000
/// frames a second by the stopwatch, kept the same amount ahead as the real device) and drops it,
/// so every clock that counts mixed frames runs as it would with sound.
/// </summary>
public sealed class SilentAudioOutput : AudioOutput
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly long startFrames;
    private readonly long aheadFrames;

    public SilentAudioOutput(AudioFill fill, int blockFrames, int queuedBlocks, long framesAlreadyFilled = 0) : base(fill, blockFrames)
    {
        aheadFrames = (long)Math.Max(2, queuedBlocks) * blockFrames;
        startFrames = framesAlreadyFilled;
        FramesFilled = framesAlreadyFilled;
    }

    public override bool IsAudible => false;

    public override double OutputLatency => aheadFrames / (double)SampleRate;

    public override string Description => $"silent {SampleRate} Hz stereo (real-time)";

    public override void Pump()
    {
        var due = startFrames + aheadFrames + (long)(clock.Elapsed.TotalSeconds * SampleRate);
        // After a stall the whole gap is mixed at once, so clocks counting mixed frames stay on real time.
        if (due - FramesFilled > aheadFrames + BlockFrames) Underruns++;
        while (FramesFilled + BlockFrames <= due)
            FillBlock();
    }
}
