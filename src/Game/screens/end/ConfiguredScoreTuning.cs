using Framebeat.Engine.Configuration;
using UtilityCode;

namespace Scenes.End;

/// <summary>
/// The score weights and the value of a Good as the gameplay tuning holder reads them (Config/ValueManager.json),
/// for screens that compute scores after the gameplay scene, and its tuning holder, are gone.
/// </summary>
public sealed class ConfiguredScoreTuning : IScoreTuning
{
    public int tapWeight = 1;
    public int holdWeight = 1;
    public int dragWeight = 1;
    public int flickWeight = 1;
    public int fullFlickWeight = 1;
    public int pointWeight = 1;
    public float goodJudgePercent = 0.65f;

    public int TapWeight => tapWeight;
    public int HoldWeight => holdWeight;
    public int DragWeight => dragWeight;
    public int FlickWeight => flickWeight;
    public int FullFlickWeight => fullFlickWeight;
    public int PointWeight => pointWeight;
    public float GoodJudgePercent => goodJudgePercent;

    /// <summary>The configured values (the plain defaults, and a log line, when the section is missing).</summary>
    public static ConfiguredScoreTuning Load()
    {
        var tuning = new ConfiguredScoreTuning();
        Config.Populate(Manager.ValueManager.ConfigSection, tuning);
        return tuning;
    }

    /// <summary>Puts the configured values in force when no tuning holder supplies them.</summary>
    public static void EnsureInForce()
    {
        if (ReferenceEquals(Tuning.Score, Tuning.Defaults))
        {
            Tuning.Score = Load();
        }
    }
}
