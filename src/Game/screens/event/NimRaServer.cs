using Framebeat.Engine.Configuration;

namespace Scenes.SelectMusic.S20250401;

/// <summary>One server item of the layer: its name, the line under the name, and whether it is the main item.</summary>
public sealed class NimRaServer
{
    [Text(TextRule.NotEmpty)]
    public string name = "";
    public string detail = "";
    public bool main;
}
