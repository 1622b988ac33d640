namespace Framebeat.Engine;

/// <summary>A monotonic source of seconds. Every time value of the engine is read from one.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }
}
