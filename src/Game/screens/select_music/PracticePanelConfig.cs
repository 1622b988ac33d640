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
    public string buttonLabel = "practice.page.buttonLabel";
    [Text(TextRule.NotEmpty)]
    public string title = "practice.page.title";

    /// <summary>The readout: "{0}" start, "{1}" end, "{2}" rate, "{3}" the pitch text, "{4}" the loop text.</summary>
    [Text(TextRule.NotEmpty)]
    public string readout = "practice.page.readout";
    [Text(TextRule.NotEmpty)]
    public string pitchKept = "practice.page.pitchKept";
    [Text(TextRule.NotEmpty)]
    public string pitchFollows = "practice.page.pitchFollows";
    [Text(TextRule.NotEmpty)]
    public string loopOn = "practice.page.loopOn";
    [Text(TextRule.NotEmpty)]
    public string loopOff = "practice.page.loopOff";
    [Text(TextRule.NotEmpty)]
    public string slowerLabel = "practice.page.slowerLabel";
    [Text(TextRule.NotEmpty)]
    public string fasterLabel = "practice.page.fasterLabel";
    [Text(TextRule.NotEmpty)]
    public string pitchLabel = "practice.page.pitchLabel";
    [Text(TextRule.NotEmpty)]
    public string loopLabel = "practice.page.loopLabel";
    [Text(TextRule.NotEmpty)]
    public string startLabel = "practice.page.startLabel";
    [Text(TextRule.NotEmpty)]
    public string backLabel = "practice.page.backLabel";
    [Text(TextRule.NotEmpty)]
    public string noChart = "practice.page.noChart";

    [Between(8, 256)]
    public int densityBins;
}
