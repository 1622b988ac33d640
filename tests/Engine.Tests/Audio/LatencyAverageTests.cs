using Framebeat.Engine.Audio.Devices;

namespace Framebeat.Engine.Tests.Audio;

public class LatencyAverageTests
{
    /// <summary>
    /// The sound server's part as it often runs at the start: 17 ms, settling to 7 ms over the first 1.4 s, with a
    /// sawtooth of ±3.5 ms every 25 ms (its requests); the queue's part anywhere from 13.4 to 16 ms (a block of it
    /// played or not when the sample is taken).
    /// </summary>
    private static (double Queue, double Device) Sample(double t, Random random)
    {
        var settling = t < 1.4 ? 17 - (10 * t / 1.4) : 7;
        var saw = ((t % 0.025) / 0.025 * 7) - 3.5;
        var queue = 13.4 + (2.6 * random.NextDouble());
        return (queue / 1000, (settling + saw) / 1000);
    }

    private static double True(double t) => t < 1.4 ? (17 - (10 * t / 1.4) + 14.7) / 1000 : (7 + 14.7) / 1000;

    [Theory]
    // Samples every millisecond (a quiet machine), every 4 ms (the audio thread's sleeps under load), and uneven ones.
    [InlineData(0.001, 0.0)]
    [InlineData(0.004, 0.0)]
    [InlineData(0.001, 0.003)]
    public void FollowsTheSoundServerSettlingAfterTheStartWithinAMillisecond(double step, double jitter)
    {
        var average = new LatencyAverage();
        var random = new Random(7);
        var worst = 0.0;
        for (var t = 0.0; t < 3; t += step + (jitter * random.NextDouble()))
        {
            var (queue, device) = Sample(t, random);
            average.Add(queue, device, t);
            if (t >= 0.5) worst = Math.Max(worst, Math.Abs(average.Total - True(t)));
        }
        // Half a second in, and from then on, the figure is the one heard (the play clock and the calibration read it once).
        Assert.InRange(worst * 1000, 0, 1.0);
    }

    [Fact]
    public void TakesTheFirstSampleAsItIsAndTheQueueAfterAReseed()
    {
        var average = new LatencyAverage();
        Assert.False(average.HasSamples);
        average.Add(0.120, 0.007, 5.0);
        Assert.Equal(0.127, average.Total, 9);
        // A cushion played away: the next queued figure stands as it is, the device's part is still averaged.
        average.ReseedQueue();
        average.Add(0.014, 0.017, 5.001);
        Assert.Equal(0.014, average.Queue, 9);
        Assert.InRange(average.Device, 0.007, 0.0072);
        average.Add(0.100, 0.007, 5.002);
        Assert.InRange(average.Queue, 0.014, 0.016);
    }
}
