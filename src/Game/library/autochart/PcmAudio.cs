namespace Library.AutoChart;

/// <summary>Decoded audio: interleaved float samples (about −1 … 1), one or more channels, at a sample rate.</summary>
public sealed class PcmAudio
{
    public PcmAudio(float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Interleaved samples; a trailing partial frame is ignored.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Frames (one sample per channel).</summary>
    public long Frames => Samples.LongLength / Channels;

    public double Seconds => (double)Frames / SampleRate;

    /// <summary>Bytes the samples take in memory.</summary>
    public long Bytes => Samples.LongLength * sizeof(float);

    /// <summary>The mean of the channels at <paramref name="frame"/>.</summary>
    internal float Mono(long frame)
    {
        long at = frame * Channels;
        if (Channels == 1)
        {
            return Samples[at];
        }

        float sum = 0;
        for (int c = 0; c < Channels; c++)
        {
            sum += Samples[at + c];
        }

        return sum / Channels;
    }
}
