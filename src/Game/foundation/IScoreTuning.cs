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
