namespace Framebeat.Engine.Rendering;

/// <summary>The display the game draws to: back-buffer size, refresh rate and window mode. The backend implements it.</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }
    /// <summary>Refresh rate as a ratio (for example 60000/1001); denominator 0 when unknown.</summary>
    RefreshRate RefreshRate { get; }
    bool FullScreen { get; set; }
    /// <summary>Dots per inch, 0 when unknown.</summary>
    float Dpi { get; }
    /// <summary>Whether presenting a frame waits for the display's vertical retrace.</summary>
    bool VSync { get; set; }
}

/// <summary>A refresh rate given as a ratio of two unsigned integers.</summary>
public readonly record struct RefreshRate(uint numerator, uint denominator)
{
    /// <summary>numerator / denominator in double precision; 0 when the denominator is 0.</summary>
    public double value => denominator == 0 ? 0 : (double)numerator / denominator;
}

/// <summary>A display of fixed size for headless runs and tests.</summary>
public sealed class FixedDisplay : IDisplay
{
    public FixedDisplay(int width = 1920, int height = 1080, RefreshRate? refreshRate = null)
    {
        Width = width;
        Height = height;
        RefreshRate = refreshRate ?? new RefreshRate(60, 1);
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public RefreshRate RefreshRate { get; set; }
    public bool FullScreen { get; set; }
    public float Dpi { get; set; } = 96;
    public bool VSync { get; set; }
}
