using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.End;

/// <summary>The scene data of the results screen's additions (Config/End.json): their texts, colours and the timing graph.</summary>
[ConfigSection("End")]
public sealed class EndConfig
{
    public string bestLabel = "results.bestLabel";
    public string newBestLabel = "results.newBestLabel";
    public string autoLabel = "results.autoLabel";
    /// <summary>Shown for the best score when none was stored before this play.</summary>
    public string noBest = "results.noBest";
    public string maxComboLabel = "results.maxComboLabel";
    public string retryLabel = "results.retryLabel";
    public string continueLabel = "results.continueLabel";
    /// <summary>The early and late counts under the Perfect and Bad counts ({0} early, {1} late).</summary>
    [Format(2)]
    public string earlyLateFormat = "results.earlyLateFormat";
    /// <summary>The mean offset of the timed hits under the graph, in milliseconds ({0}).</summary>
    [Format(1)]
    public string averageFormat = "results.averageFormat";
    public string earlyLabel = "results.earlyLabel";
    public string lateLabel = "results.lateLabel";
    /// <summary>Shown in the graph when no hit was timed.</summary>
    public string noHits = "results.noHits";

    public Color accentColor;
    public Color autoColor;
    public Color graphBackground;
    public Color perfectBand;
    public Color goodBand;
    public Color perfectColor;
    public Color goodColor;
    public Color badColor;
    public Color axisColor;

    /// <summary>Number of bars across the graph's range (odd, so one bar sits on the hit time).</summary>
    [Between(1, 301)]
    public int graphBins;
}
