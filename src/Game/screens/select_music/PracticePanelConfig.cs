using Framebeat.Engine.Configuration;
using Framebeat.Engine.Input;

namespace Scenes.SelectMusic;

/// <summary>
/// The practice page of song selection (Config/PracticePanel.json): the key that opens it, its texts, and how many
/// stretches the note-density graph of the seek bar has.
/// </summary>
[ConfigSection("PracticePanel")]
public sealed class PracticePanelConfig
{
    public Key openKey;

    [Text(TextRule.NotEmpty)]
    public string buttonLabel = "";
    [Text(TextRule.NotEmpty)]
    public string title = "";

    /// <summary>The readout: "{0}" start, "{1}" end, "{2}" rate, "{3}" the pitch text, "{4}" the loop text.</summary>
    [Text(TextRule.NotEmpty)]
    public string readout = "";
    [Text(TextRule.NotEmpty)]
    public string pitchKept = "";
    [Text(TextRule.NotEmpty)]
    public string pitchFollows = "";
    [Text(TextRule.NotEmpty)]
    public string loopOn = "";
    [Text(TextRule.NotEmpty)]
    public string loopOff = "";
    [Text(TextRule.NotEmpty)]
    public string slowerLabel = "";
    [Text(TextRule.NotEmpty)]
    public string fasterLabel = "";
    [Text(TextRule.NotEmpty)]
    public string pitchLabel = "";
    [Text(TextRule.NotEmpty)]
    public string loopLabel = "";
    [Text(TextRule.NotEmpty)]
    public string startLabel = "";
    [Text(TextRule.NotEmpty)]
    public string backLabel = "";
    [Text(TextRule.NotEmpty)]
    public string noChart = "";

    [Between(8, 256)]
    public int densityBins;
}
