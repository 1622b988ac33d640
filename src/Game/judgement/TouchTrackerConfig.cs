using Framebeat.Engine.Configuration;

namespace Manager;

/// <summary>
/// The touch tracker's switches (Config/TouchTracker.json). <c>logJudgements</c> turns on a debug log of the lines'
/// screen placement, the moment the play clock starts and every press that judges a note, each with the monotonic
/// clock's reading (<see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>), for measuring input latency; it is off
/// unless an override turns it on (it formats a line per press).
/// </summary>
[ConfigSection("TouchTracker")]
public sealed class TouchTrackerConfig
{
    public bool logJudgements;
}
