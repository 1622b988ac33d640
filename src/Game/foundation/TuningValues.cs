namespace UtilityCode;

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
