using System.Diagnostics;

namespace Framebeat.Engine;

/// <summary>The system's high-resolution monotonic clock.</summary>
public sealed class RealClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
}
