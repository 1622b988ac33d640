namespace Framebeat.Engine;

/// <summary>A clock that moves only when told to; tests step frames of exact length with it.</summary>
public sealed class ManualClock : IClock
{
    private double now;

    public ManualClock(double start = 0) => now = start;

    public double Now => Volatile.Read(ref now);

    /// <summary>Moves the clock forward by <paramref name="seconds"/> (negative values are refused).</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot go backwards.");
        }
        Volatile.Write(ref now, now + seconds);
    }
}
