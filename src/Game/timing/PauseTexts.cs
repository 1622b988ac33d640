using Framebeat.Engine.Configuration;

namespace Scenes.Gameplay;

/// <summary>The pause screen's texts and the exit's fade (Config/Pause.json).</summary>
public sealed class PauseTexts
{
    public string title = "pause.title";
    public string resume = "pause.resume";
    public string retry = "pause.retry";
    public string exit = "pause.exit";

    /// <summary>Seconds the play fades out over when it is left for song selection.</summary>
    [Between(0.01, 5)]
    public float exitFade = 0.45f;
}
