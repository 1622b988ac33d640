using Framebeat.Engine.Configuration;
using Framebeat.Engine.Input;

namespace Manager;

/// <summary>
/// How a practice plays (Config/Practice.json): the lead-in before a section, how long after a section's last note a
/// pass ends, the rates a practice may run at, and the keys that mark a loop's start and end and restart it (keys that
/// are not fingers of the play).
/// </summary>
[ConfigSection("Practice")]
public sealed class PracticeConfig
{
    /// <summary>Seconds of real time the clock starts before a section's start, to come in on the beat.</summary>
    [Between(0, 10)]
    public float leadIn;

    /// <summary>Seconds of chart time a pass goes on after the section's end or its last note's end, whichever is later.</summary>
    [Between(0, 5)]
    public float passTail;

    /// <summary>The slowest and fastest rate of a practice and the step between the rates offered.</summary>
    [Between(0.1, 1)]
    public float minRate;
    [Between(1, 4)]
    public float maxRate;
    [Between(0.01, 0.5)]
    public float rateStep;

    /// <summary>Marks the loop's start at the current time.</summary>
    public Key loopStartKey;

    /// <summary>Marks the loop's end at the current time and starts the loop.</summary>
    public Key loopEndKey;

    /// <summary>Starts the pass again from its lead-in.</summary>
    public Key restartKey;

    /// <summary>The readout of a practice: "{label}  {from}–{to}  ×{rate}" and, looped, "{passes label} {n}".</summary>
    [Text(TextRule.NotEmpty)]
    public string label = "practice.label";
    [Text(TextRule.NotEmpty)]
    public string passesLabel = "practice.passes";

    /// <summary>The shortest loop, seconds of chart time (a loop end marked closer to its start moves the end out to this).</summary>
    [Between(0.1, 10)]
    public float shortestLoop;

    /// <summary>
    /// A practice of the notes from <paramref name="from"/> to <paramref name="until"/> seconds of the chart at
    /// <paramref name="rate"/> (snapped to the configured steps), the clock starting the lead-in before the section.
    /// </summary>
    public Persistent.PlayPlan Plan(float from, float until, float rate, bool loop, bool keepPitch)
    {
        float snapped = Snap(rate);
        return Persistent.PlayPlan.Practice(from, until, snapped, leadIn * (double)snapped, loop, keepPitch);
    }

    /// <summary>The rate nearest <paramref name="rate"/> on the configured steps, within the configured range.</summary>
    public float Snap(float rate)
    {
        float stepped = MathF.Round(rate / rateStep) * rateStep;
        return MathF.Round(Math.Clamp(stepped, minRate, maxRate) * 1000f) / 1000f;
    }
}
