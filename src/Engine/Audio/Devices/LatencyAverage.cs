namespace Framebeat.Engine.Audio.Devices;

/// <summary>
/// The running average of an output's latency, in its two parts: the mixed audio queued and not yet played, and
/// what the library and the sound server hold beyond it. Samples are weighted by the time since the one before, with
/// a time constant of <see cref="TimeConstantSeconds"/>: long enough to smooth the steps of a queue topped up a block at
/// a time and the sound server's own jitter, short enough to follow the sound server settling after the output starts
/// (it often holds twice its usual audio for the first second), however often the samples come.
/// </summary>
public sealed class LatencyAverage
{
    /// <summary>The averages' time constant, in seconds.</summary>
    public const double TimeConstantSeconds = 0.05;

    private double lastAt;
    private bool any;
    private bool reseedQueue;

    /// <summary>The queued part, in seconds.</summary>
    public double Queue { get; private set; }

    /// <summary>The part beyond the queue, in seconds.</summary>
    public double Device { get; private set; }

    /// <summary>The whole latency, in seconds; 0 before the first sample.</summary>
    public double Total => Queue + Device;

    /// <summary>Whether a sample was added.</summary>
    public bool HasSamples => any;

    /// <summary>
    /// Folds in a sample taken at <paramref name="atSeconds"/> (any monotonic clock). The first sample is taken as it
    /// is; so is the queued part after <see cref="ReseedQueue"/>.
    /// </summary>
    public void Add(double queue, double device, double atSeconds)
    {
        if (!any)
        {
            Queue = queue;
            Device = device;
            any = true;
        }
        else
        {
            var weight = 1 - Math.Exp(-Math.Max(0, atSeconds - lastAt) / TimeConstantSeconds);
            Queue = reseedQueue ? queue : Queue + ((queue - Queue) * weight);
            Device += (device - Device) * weight;
        }
        reseedQueue = false;
        lastAt = atSeconds;
    }

    /// <summary>Takes the next queued part as it is (the queue changed length on purpose, and the average would lag behind).</summary>
    public void ReseedQueue() => reseedQueue = true;
}
