namespace Persistent;

/// <summary>The configuration of <see cref="TitleBGM"/>.</summary>
public sealed class TitleBGMConfig
{
    public float fadeLength = 0.6f;
    public float volume = 0.8f;
}
