namespace UtilityCode;

/// <summary>The tuning values of scoring, supplied by the gameplay scene's tuning holder.</summary>
public interface IScoreTuning
{
    int TapWeight { get; }
    int HoldWeight { get; }
    int DragWeight { get; }
    int FlickWeight { get; }
    int FullFlickWeight { get; }
    int PointWeight { get; }

    /// <summary>What fraction of a Perfect a Good is worth, between 0 and 1.</summary>
    float GoodJudgePercent { get; }
}

/// <summary>The tuning values of the scroll-distance integration.</summary>
public interface ICurveTuning
{
    /// <summary>The integration step in seconds; must be greater than 0.</summary>
    float CalculatedAreaRange { get; }

    /// <summary>Decimal places kept in the integration; matches the step (0.01 → 2).</summary>
    int ReservedBits { get; }
}

/// <summary>Plain tuning values given explicitly (tests and tools); the game's own come from the tuning holder's configuration.</summary>
public sealed class TuningValues : IScoreTuning, ICurveTuning
{
    public int TapWeight { get; init; } = 1;
    public int HoldWeight { get; init; } = 1;
    public int DragWeight { get; init; } = 1;
    public int FlickWeight { get; init; } = 1;
    public int FullFlickWeight { get; init; } = 1;
    public int PointWeight { get; init; } = 1;
    public float GoodJudgePercent { get; init; } = 0.65f;
    public float CalculatedAreaRange { get; init; } = 0.01f;
    public int ReservedBits { get; init; } = 2;
}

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
