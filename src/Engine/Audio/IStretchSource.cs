namespace Framebeat.Engine.Audio;

/// <summary>Where a <see cref="TimeStretcher"/> takes its stereo 48 kHz source from.</summary>
public interface IStretchSource
{
    /// <summary>Writes up to <paramref name="frames"/> interleaved stereo frames into <paramref name="destination"/>; fewer only at the source's end.</summary>
    int ReadSource(Span<float> destination, int frames);
}
