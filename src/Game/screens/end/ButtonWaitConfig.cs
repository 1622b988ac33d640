using Framebeat.Engine.Configuration;

namespace Scenes.End;

/// <summary>The wait of a results button between its press and the change of screen (Config/Retry.json, Config/Continue.json).</summary>
[ConfigSection("Retry")]
[ConfigSection("Continue")]
public sealed class ButtonWaitConfig
{
    /// <summary>Seconds.</summary>
    [Between(0, 10)]
    public float waitTime;
}
