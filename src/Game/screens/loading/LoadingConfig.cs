using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.Loading;

/// <summary>The loading screen's timings and colours.</summary>
[ConfigSection("Loading")]
public sealed class LoadingConfig
{
    /// <summary>Seconds of the fade in and of the fade out.</summary>
    [Between(0.01, 10)]
    public float fadeLength;

    /// <summary>Seconds the overlay stays up after its fade-in before it fades out (the switch runs meanwhile).</summary>
    [Between(0, 30)]
    public float holdLength;

    /// <summary>Seconds of the unit animation; the switch starts at its end.</summary>
    [Between(0.01, 30)]
    public float unitLength;

    /// <summary>Seconds of one turn of the spinner.</summary>
    [Between(0.05, 60)]
    public float spinPeriod;

    public Color shade;
    public Color accent;
    public Color dim;
}
