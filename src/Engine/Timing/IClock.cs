using System.Diagnostics;

namespace Framebeat.Engine;

/// <summary>A monotonic source of seconds. Every time value of the engine is read from one.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }
}

/// <summary>The system's high-resolution monotonic clock.</summary>
public sealed class RealClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
}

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

/// <summary>A stopwatch on an <see cref="IClock"/>, read in milliseconds or seconds.</summary>
public sealed class ClockStopwatch
{
    private readonly IClock clock;
    private double startedAt;
    private double accumulated;

    public ClockStopwatch(IClock clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>A stopwatch on the engine's clock.</summary>
    public ClockStopwatch() : this(EngineRuntime.Current.Clock)
    {
    }

    public bool IsRunning { get; private set; }

    /// <summary>Elapsed seconds while running.</summary>
    public double Elapsed => accumulated + (IsRunning ? clock.Now - startedAt : 0);

    /// <summary>Elapsed whole milliseconds.</summary>
    public long ElapsedMilliseconds => (long)Math.Floor(Elapsed * 1000.0);

    public void Start()
    {
        if (IsRunning)
        {
            return;
        }
        startedAt = clock.Now;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        accumulated += clock.Now - startedAt;
        IsRunning = false;
    }

    public void Reset()
    {
        accumulated = 0;
        IsRunning = false;
    }

    public void Restart()
    {
        accumulated = 0;
        startedAt = clock.Now;
        IsRunning = true;
    }

    public static ClockStopwatch StartNew(IClock clock)
    {
        var s = new ClockStopwatch(clock);
        s.Start();
        return s;
    }
}
