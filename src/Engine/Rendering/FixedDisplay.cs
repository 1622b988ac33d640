namespace Framebeat.Engine.Rendering;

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
