using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Manager;

namespace Scenes.Gameplay;

/// <summary>
/// Darkens the song picture a little while after the play has started, so the title drawn in the picture does not stay
/// behind the play area for the whole song: the dimming overlay goes from the player's dimming towards black, taking
/// away <see cref="fraction"/> of the brightness left. Nothing changes while the play is paused.
/// </summary>
public sealed class PictureDimmer : Behaviour
{
    public SpriteRenderer? overlay;
    public float fraction = 0.75f;
    public float delay = 2f;
    public float duration = 2.5f;
    private float from = -1f;

    /// <summary>The overlay's opacity once the darkening is complete, from the opacity it had before.</summary>
    public static float Target(float alpha, float fraction) => alpha + (1f - alpha) * Math.Clamp(fraction, 0f, 1f);

    protected override void Update()
    {
        if (overlay is null || ProgressManager.Instance is not { } progress)
        {
            return;
        }
        double t = progress.CurrentTime - delay;
        if (t <= 0)
        {
            return;
        }
        if (from < 0)
        {
            from = overlay.color.a;
        }
        float p = duration > 0 ? (float)Math.Min(1.0, t / duration) : 1f;
        float a = from + (Target(from, fraction) - from) * p;
        if (a != overlay.color.a)
        {
            overlay.color = overlay.color with { a = a };
        }
        if (p >= 1f)
        {
            enabled = false;
        }
    }
}
