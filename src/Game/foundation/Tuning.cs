namespace UtilityCode;

/// <summary>
/// Where scoring and the curve tools read their tuning values. The gameplay scene's tuning holder
/// sets <see cref="Score"/> (and <see cref="Curve"/>) when it becomes active and calls
/// <see cref="Reset"/> when it is destroyed.
/// </summary>
public static class Tuning
{
    private static readonly Lazy<Manager.ValueManager> Configured = new(Manager.ValueManager.Configured);

    // Per thread, like the engine's other per-run state: the tuning holder lives on the main thread, and
    // independent engine runs (tests) on other threads do not see each other's values.
    [ThreadStatic]
    private static IScoreTuning? score;

    [ThreadStatic]
    private static ICurveTuning? curve;

    /// <summary>
    /// Values in force when no tuning holder is alive: the tuning holder's configuration section,
    /// read once. Results shown or compared outside a play (results screen, song selection, the
    /// archive) therefore score with the same weights as during the play.
    /// </summary>
    public static Manager.ValueManager Defaults => Configured.Value;

    public static IScoreTuning Score
    {
        get => score ?? Defaults;
        set => score = value;
    }

    public static ICurveTuning Curve
    {
        get => curve ?? Defaults;
        set => curve = value;
    }

    /// <summary>Returns both sources to <see cref="Defaults"/>.</summary>
    public static void Reset()
    {
        score = null;
        curve = null;
    }
}
