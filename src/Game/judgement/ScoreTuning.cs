using UtilityCode;

namespace Manager;

/// <summary>The score tuning read from the gameplay scene's <see cref="ValueManager"/> at each use; the plain defaults when there is none.</summary>
public sealed class ValueManagerScoreTuning : IScoreTuning
{
    public static ValueManagerScoreTuning Shared { get; } = new();

    private static IScoreTuning Fallback => Tuning.Defaults;

    public int TapWeight => ValueManager.Instance?.tapWeight ?? Fallback.TapWeight;
    public int HoldWeight => ValueManager.Instance?.holdWeight ?? Fallback.HoldWeight;
    public int DragWeight => ValueManager.Instance?.dragWeight ?? Fallback.DragWeight;
    public int FlickWeight => ValueManager.Instance?.flickWeight ?? Fallback.FlickWeight;
    public int FullFlickWeight => ValueManager.Instance?.fullFlickWeight ?? Fallback.FullFlickWeight;
    public int PointWeight => ValueManager.Instance?.pointWeight ?? Fallback.PointWeight;
    public float GoodJudgePercent => ValueManager.Instance?.goodJudgePercent ?? Fallback.GoodJudgePercent;
}
