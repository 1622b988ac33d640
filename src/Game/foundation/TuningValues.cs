namespace UtilityCode;

/// <summary>
/// Plain tuning values: those of the tuning holder's configuration section when no tuning holder is
/// alive, and explicit values for tests and tools. The initial values apply only to members the
/// configuration does not give.
/// </summary>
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
