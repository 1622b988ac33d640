namespace Framebeat.Engine;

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
