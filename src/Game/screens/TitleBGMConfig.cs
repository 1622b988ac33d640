using Framebeat.Engine.Configuration;

namespace Persistent;

/// <summary>The configuration of <see cref="TitleBGM"/>.</summary>
[ConfigSection("TitleBGM")]
public sealed class TitleBGMConfig
{
    [Between(0, 10)]
    public float fadeLength;
    [Between(0, 1)]
    public float volume;
}
