using Framebeat.Engine.Configuration;

namespace Scenes.PublicScripts;

/// <summary>The texts of <see cref="AlreadyRunningNotice"/> (Config/AlreadyRunning.json).</summary>
[ConfigSection("AlreadyRunning")]
public sealed class AlreadyRunningConfig
{
    [Text(TextRule.NotEmpty)]
    public string title = "";

    [Text(TextRule.NotEmpty)]
    public string message = "";

    [Text(TextRule.NotEmpty)]
    public string closeLabel = "";

    /// <summary>Seconds after which the notice closes by itself; 0 keeps it until the player closes it.</summary>
    [Between(0, 600)]
    public float closeAfter;
}
