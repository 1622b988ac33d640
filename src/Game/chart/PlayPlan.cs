using Data.ArchiveData;

namespace Persistent;

/// <summary>
/// What the next play is, when it is not an ordinary play of the whole chart: a practice (a section, a rate, a loop) or
/// a replay of a recorded play. Kept in the selection (<see cref="MusicPackData.plan"/>) from the screen that asks for
/// it to the gameplay scene, which reads it when it starts; a retry plays the same plan again.
/// </summary>
public sealed class PlayPlan
{
    /// <summary>True for a practice; false for a replay.</summary>
    public bool practice;

    /// <summary>The rate of the play: the practice's, or the play speed of the recorded play (chart seconds per real second).</summary>
    public float rate = 1f;

    /// <summary>Whether the music keeps its pitch at a rate other than 1 (time-stretched) or changes it with the rate.</summary>
    public bool keepPitch = true;

    /// <summary>Chart time the clock starts at.</summary>
    public double startFrom;

    /// <summary>The notes shown and judged: hit times in [<see cref="judgeFrom"/>, <see cref="judgeUntil"/>).</summary>
    public float judgeFrom = float.NegativeInfinity;
    public float judgeUntil = float.PositiveInfinity;

    /// <summary>A practice section that starts again (at <see cref="startFrom"/>) each time it has been played through.</summary>
    public bool loop;

    /// <summary>The input of the play to replay (a replay only).</summary>
    public InputRecord? record;

    /// <summary>How fast a replay is watched (0.25 to 2: chart time runs at the recorded rate times this).</summary>
    public float watchSpeed = 1f;

    /// <summary>A replay of <paramref name="record"/>, recorded at <paramref name="rate"/>, from chart time <paramref name="startFrom"/>.</summary>
    public static PlayPlan Replay(InputRecord record, float rate, double startFrom = 0, float judgeFrom = float.NegativeInfinity, float judgeUntil = float.PositiveInfinity)
        => new() { record = record ?? throw new ArgumentNullException(nameof(record)), rate = rate, startFrom = startFrom, judgeFrom = judgeFrom, judgeUntil = judgeUntil };

    /// <summary>
    /// A practice of the notes from <paramref name="from"/> to <paramref name="until"/> (seconds of the chart) at
    /// <paramref name="rate"/>, the clock starting <paramref name="leadIn"/> chart seconds before the section.
    /// </summary>
    public static PlayPlan Practice(float from, float until, float rate, double leadIn, bool loop, bool keepPitch = true)
        => new() { practice = true, rate = rate, startFrom = from - leadIn, judgeFrom = from, judgeUntil = until, loop = loop, keepPitch = keepPitch };
}
