using System.Diagnostics;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// Holds a frame loop to a frame rate: before each frame it sleeps, in steps of a millisecond, until half a millisecond
/// before the frame's slot, then spins to it. A loop that falls more than a frame behind starts counting again from
/// now instead of hurrying to catch up. The game's window and the bare MonoGame loop it is measured against share it.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch clock;
    private long nextFrameTicks;

    public FramePacer(Stopwatch? clock = null) => this.clock = clock ?? Stopwatch.StartNew();

    /// <summary>Waits for the next frame's slot at <paramref name="rate"/> frames per second; returns at once for 0 or less.</summary>
    public void Wait(int rate)
    {
        if (rate <= 0)
        {
            nextFrameTicks = 0;
            return;
        }
        var period = Stopwatch.Frequency / rate;
        var now = clock.ElapsedTicks;
        if (nextFrameTicks == 0 || now - nextFrameTicks > period)
            nextFrameTicks = now;
        var spinFrom = Stopwatch.Frequency / 2000;
        while (nextFrameTicks - now > spinFrom)
        {
            Thread.Sleep(1);
            now = clock.ElapsedTicks;
        }
        while (clock.ElapsedTicks < nextFrameTicks)
            Thread.SpinWait(20);
        nextFrameTicks += period;
    }
}
