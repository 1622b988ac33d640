using Framebeat.Engine.Configuration;

namespace Scenes.PublicScripts;

/// <summary>How long <see cref="AlreadyRunningNotice"/> stays (Config/AlreadyRunning.json), and the keys of its texts.</summary>
[ConfigSection("AlreadyRunning")]
public sealed class AlreadyRunningConfig
{
    public string title = "alreadyRunning.title";
    public string message = "alreadyRunning.message";
    public string closeLabel = "alreadyRunning.closeLabel";

    /// <summary>Seconds after which the notice closes by itself; 0 keeps it until the player closes it.</summary>
    [Between(0, 600)]
    public float closeAfter;
}
