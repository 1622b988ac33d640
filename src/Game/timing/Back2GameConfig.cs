using Framebeat.Engine.Configuration;

namespace Scenes.Gameplay;

/// <summary>The resume countdown's length (Config/Back2Game.json).</summary>
[ConfigSection("Back2Game")]
public sealed class Back2GameConfig
{
    /// <summary>Seconds of game time between the resume button and the play running on; 0 resumes at once.</summary>
    [Between(0, 60)]
    public float countdownTime;
}
