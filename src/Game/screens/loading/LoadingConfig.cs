using Framebeat.Engine.Rendering;

namespace Scenes.Loading;

/// <summary>The loading screen's timings and colours.</summary>
public sealed class LoadingConfig
{
    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public float fadeLength = 0.35f;

    /// <summary>Seconds the overlay stays up after its fade-in before it fades out (the switch runs meanwhile).</summary>
    public float holdLength = 2f;

    /// <summary>Seconds of the unit animation; the switch starts at its end.</summary>
    public float unitLength = 1.5f;

    /// <summary>Seconds of one turn of the spinner.</summary>
    public float spinPeriod = 1.2f;

    public Color shade = new(0.03f, 0.035f, 0.07f, 0.96f);
    public Color accent = new(0.18f, 0.85f, 0.79f, 1f);
    public Color dim = new(1f, 1f, 1f, 0.7f);
}
