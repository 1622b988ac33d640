namespace Scenes.PublicScripts;

/// <summary>The texts of <see cref="AlreadyRunningNotice"/>.</summary>
public sealed class AlreadyRunningConfig
{
    public string title = "Framebeat is already running";
    public string message = "Another copy of the game runs on this data folder.";
    public string closeLabel = "OK";

    /// <summary>Seconds after which the notice closes by itself; 0 keeps it until the player closes it.</summary>
    public float closeAfter = 10;
}
