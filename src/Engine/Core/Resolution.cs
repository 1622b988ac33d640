namespace Framebeat.Engine;

/// <summary>A display mode.</summary>
public readonly record struct Resolution(int width, int height, Rendering.RefreshRate refreshRateRatio)
{
    /// <summary>Refresh rate rounded to whole hertz.</summary>
    public int refreshRate => (int)Math.Round(refreshRateRatio.value);
}
