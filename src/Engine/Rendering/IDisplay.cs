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
