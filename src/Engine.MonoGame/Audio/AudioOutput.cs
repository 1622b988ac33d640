using Microsoft.Xna.Framework.Audio;

namespace Framebeat.Engine.MonoGame.Audio;

/// <summary>Fills an interleaved stereo buffer (left, right, left, …) with the next frames of the mix, samples in [-1, 1].</summary>
public delegate void AudioFill(Span<float> interleavedStereo);

/// <summary>
/// An output device that pulls the mix in small blocks: <see cref="Pump"/> is called once per frame
/// on the game thread and asks the fill callback for as many blocks as the device needs.
/// </summary>
public abstract class AudioOutput : IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    protected AudioOutput(AudioFill fill, int blockFrames)
    {
        Fill = fill;
        BlockFrames = blockFrames;
        Block = new float[blockFrames * Channels];
    }

    protected AudioFill Fill { get; }
    protected float[] Block { get; }

    /// <summary>Frames per block handed to the fill callback.</summary>
    public int BlockFrames { get; }

    /// <summary>Frames taken from the fill callback so far.</summary>
    public long FramesFilled { get; protected set; }

    /// <summary>Times the device ran dry because the game thread did not pump in time.</summary>
    public long Underruns { get; protected set; }

    /// <summary>Whether sound reaches a speaker (false for the silent device).</summary>
    public abstract bool IsAudible { get; }

    /// <summary>How far ahead of the speaker the mix runs, in seconds.</summary>
    public abstract double OutputLatency { get; }

    public abstract string Description { get; }

    /// <summary>Tops the device up; call once per frame on the game thread.</summary>
    public abstract void Pump();

    protected void FillBlock()
    {
        Fill(Block);
        FramesFilled += BlockFrames;
    }

    /// <summary>
    /// Opens the MonoGame output (48 kHz stereo); when there is no audio hardware or OpenAL fails,
    /// logs one line and returns a silent device that consumes the mix at real-time rate.
    /// </summary>
    public static AudioOutput Open(AudioFill fill, int blockFrames = DynamicSoundOutput.DefaultBlockFrames,
        int queuedBlocks = DynamicSoundOutput.DefaultQueuedBlocks)
    {
        if (Environment.GetEnvironmentVariable("FRAMEBEAT_AUDIO") == "silent")
        {
            BackendLog.Info("audio: silent output (FRAMEBEAT_AUDIO=silent)");
            return new SilentAudioOutput(fill, blockFrames, queuedBlocks);
        }
        try
        {
            OpenAlConfig.Apply(blockFrames * 2, 2);
            return new DynamicSoundOutput(fill, blockFrames, queuedBlocks);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            BackendLog.Info($"audio: no audio device ({e.GetType().Name}: {e.Message}); playing on a silent output");
            return new SilentAudioOutput(fill, blockFrames, queuedBlocks);
        }
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
