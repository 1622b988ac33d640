namespace Scenes.Settings.Content;

/// <summary>
/// One calibration run: clicks at <see cref="ClickTime"/> on the mixer's clock, the taps the player made along with
/// them, and what they say. Every time is a reading of the mixer's clock (seconds mixed), taken in the frame a tap is
/// seen, the way a play reads its clock in the frame a touch is seen; a click mixed at c is heard at c + the device's
/// output latency.
/// </summary>
/// <remarks>
/// Sign convention: a tap's lateness is its time less its click's (positive: late). The offset proposed is the one
/// that makes a play judge such taps on time: the play starts its music the device's latency early by itself, so the
/// offset takes the rest of the lateness away: offset = latency − median lateness (negative for a late tapper: the
/// music plays that much earlier against the notes).
/// </remarks>
public sealed class OffsetCalibration
{
    private readonly double?[] lateness;

    public OffsetCalibration(double firstClick, double interval, int countInBeats, int measuredBeats, double outputLatency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        ArgumentOutOfRangeException.ThrowIfNegative(countInBeats);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(measuredBeats);
        FirstClick = firstClick;
        Interval = interval;
        CountInBeats = countInBeats;
        MeasuredBeats = measuredBeats;
        OutputLatency = outputLatency;
        lateness = new double?[measuredBeats];
    }

    public double FirstClick { get; }

    public double Interval { get; }

    public int CountInBeats { get; }

    public int MeasuredBeats { get; }

    public double OutputLatency { get; }

    /// <summary>Clicks in all, the count-in included.</summary>
    public int Beats => CountInBeats + MeasuredBeats;

    /// <summary>Measured beats that have a tap.</summary>
    public int TapCount { get; private set; }

    /// <summary>The mixer time of click <paramref name="beat"/> (0 is the first click of the count-in).</summary>
    public double ClickTime(int beat) => FirstClick + (beat * Interval);

    /// <summary>Once the clock is past this, no tap can belong to a measured click any more.</summary>
    public double End => ClickTime(Beats - 1) + OutputLatency + (Interval / 2);

    /// <summary>
    /// Counts a tap at mixer time <paramref name="time"/> for the click heard nearest to it, when that is a measured
    /// click without a tap yet; false (and nothing kept) otherwise.
    /// </summary>
    public bool AddTap(double time)
    {
        double beats = (time - OutputLatency - FirstClick) / Interval;
        if (double.IsNaN(beats))
        {
            return false;
        }
        int beat = (int)Math.Round(beats, MidpointRounding.AwayFromZero);
        int measured = beat - CountInBeats;
        if (measured < 0 || measured >= MeasuredBeats || lateness[measured] is not null)
        {
            return false;
        }
        lateness[measured] = time - ClickTime(beat);
        TapCount++;
        return true;
    }

    /// <summary>The taps' lateness against the mixed clicks, in beat order.</summary>
    public IReadOnlyList<double> Lateness => [.. lateness.Where(static l => l is not null).Select(static l => l!.Value)];

    /// <summary>
    /// What the taps say. A tap further from the median than both <paramref name="outlierFloor"/> seconds and three
    /// scaled median deviations is discarded; the median and the spread (standard deviation) are those of the rest.
    /// Fewer than <paramref name="minimumTaps"/> remaining gives no offset.
    /// </summary>
    public CalibrationResult Result(int minimumTaps, double outlierFloor)
    {
        var all = Lateness;
        if (all.Count == 0)
        {
            return new CalibrationResult(0, 0, 0, 0, OutputLatency, 0f, false);
        }
        double first = Median(all);
        double deviation = Median([.. all.Select(x => Math.Abs(x - first))]);
        double limit = Math.Max(outlierFloor, 3 * 1.4826 * deviation);
        var kept = all.Where(x => Math.Abs(x - first) <= limit).ToList();
        double median = Median(kept);
        double mean = kept.Average();
        double spread = Math.Sqrt(kept.Sum(x => (x - mean) * (x - mean)) / kept.Count);
        float offset = (float)(Math.Round((OutputLatency - median) * 1000, MidpointRounding.AwayFromZero) / 1000);
        return new CalibrationResult(all.Count, kept.Count, median, spread, OutputLatency, offset, kept.Count >= minimumTaps);
    }

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }
}
