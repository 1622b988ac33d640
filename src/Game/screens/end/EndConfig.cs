using Framebeat.Engine.Rendering;

namespace Scenes.End;

/// <summary>The scene data of the results screen's additions (Config/End.json): their texts, colours and the timing graph.</summary>
public sealed class EndConfig
{
    /// <summary>Name of the configuration section.</summary>
    public const string ConfigSection = "End";

    public string bestLabel = "BEST";
    public string newBestLabel = "NEW BEST";
    public string autoLabel = "AUTO";
    /// <summary>Shown for the best score when none was stored before this play.</summary>
    public string noBest = "-------";
    public string maxComboLabel = "Max Combo";
    public string retryLabel = "";
    public string continueLabel = "";
    /// <summary>The early and late counts under the Perfect and Bad counts ({0} early, {1} late).</summary>
    public string earlyLateFormat = "Early {0}\tLate {1}";
    /// <summary>The mean offset of the timed hits under the graph, in milliseconds ({0}).</summary>
    public string averageFormat = "Average {0:+0;-0;0} ms";
    public string earlyLabel = "Early";
    public string lateLabel = "Late";
    /// <summary>Shown in the graph when no hit was timed.</summary>
    public string noHits = "No timed hits";

    public Color accentColor = new(1f, 0.84f, 0.35f, 1f);
    public Color autoColor = new(0.55f, 0.8f, 1f, 1f);
    public Color graphBackground = new(0f, 0f, 0f, 0.35f);
    public Color perfectBand = new(1f, 0.88f, 0.4f, 0.16f);
    public Color goodBand = new(0.4f, 0.8f, 1f, 0.1f);
    public Color perfectColor = new(1f, 0.88f, 0.4f, 1f);
    public Color goodColor = new(0.4f, 0.8f, 1f, 1f);
    public Color badColor = new(1f, 0.54f, 0.36f, 1f);
    public Color axisColor = new(1f, 1f, 1f, 0.55f);

    /// <summary>Number of bars across the graph's range (odd, so one bar sits on the hit time).</summary>
    public int graphBins = 31;
}
