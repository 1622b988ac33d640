namespace Scenes.Gameplay;

/// <summary>The pause screen's texts and the exit's fade (Config/Pause.json).</summary>
public sealed class PauseTexts
{
    /// <summary>Name of the configuration section.</summary>
    public const string Section = "Pause";

    public string title = "";
    public string resume = "";
    public string retry = "";
    public string exit = "";

    /// <summary>Seconds the play fades out over when it is left for song selection.</summary>
    public float exitFade = 0.45f;
}
