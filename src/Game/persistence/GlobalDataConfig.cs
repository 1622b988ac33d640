using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Persistent;

/// <summary>The configuration of <see cref="GlobalData"/>: resource paths of the rank pictures, difficulty colours, first back-jump scene.</summary>
[ConfigSection("GlobalData")]
public sealed class GlobalDataConfig
{
    [Text(TextRule.ResourcePath)]
    public string AP = "";
    [Text(TextRule.ResourcePath)]
    public string FC = "";
    [Text(TextRule.ResourcePath)]
    public string S = "";
    [Text(TextRule.ResourcePath)]
    public string A = "";
    [Text(TextRule.ResourcePath)]
    public string B = "";
    [Text(TextRule.ResourcePath)]
    public string C = "";
    [Text(TextRule.ResourcePath)]
    public string F = "";
    [Count(5, 5)]
    public List<Color> hardColor = new();
    [OneOf("Title", "SelectMusic", "Settings", "Gameplay", "End")]
    public string return2Where = "SelectMusic";
}
