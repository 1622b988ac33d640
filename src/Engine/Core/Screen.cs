namespace Framebeat.Engine;

/// <summary>The screen: size of the back buffer, the display mode and full-screen state.</summary>
public static class Screen
{
    private static Rendering.IDisplay Display => EngineRuntime.Current.Display;

    public static int width => Display.Width;

    public static int height => Display.Height;

    public static float dpi => Display.Dpi;

    public static bool fullScreen
    {
        get => Display.FullScreen;
        set => Display.FullScreen = value;
    }

    public static Resolution currentResolution => new(Display.Width, Display.Height, Display.RefreshRate);

    /// <summary>Whether presenting a frame waits for the display's vertical retrace.</summary>
    public static bool vSync
    {
        get => Display.VSync;
        set => Display.VSync = value;
    }
}
