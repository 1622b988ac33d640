using Framebeat.Engine.Configuration;

namespace Scenes.SelectMusic.S20250401;

/// <summary>One server item of the layer: the key of its texts (its name and the line under it), and whether it is the main item.</summary>
public sealed class NimRaServer
{
    /// <summary>Names the item's texts in the language tables: "nimra.server.&lt;id&gt;.name" and ".detail".</summary>
    [Text(TextRule.NotEmpty)]
    public string id = "";

    public string NameKey => $"nimra.server.{id}.name";

    public string DetailKey => $"nimra.server.{id}.detail";
    public bool main;
}
