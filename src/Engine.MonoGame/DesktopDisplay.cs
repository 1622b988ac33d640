using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.MonoGame;

/// <summary>The engine's display over the desktop window: back-buffer size, the monitor's refresh rate, fullscreen.</summary>
public sealed class DesktopDisplay(DesktopGame game) : IDisplay
{
    private RefreshRate? refresh;

    public int Width => game.GraphicsDevice.PresentationParameters.BackBufferWidth;

    public int Height => game.GraphicsDevice.PresentationParameters.BackBufferHeight;

    public RefreshRate RefreshRate => refresh ??= Input.SdlDisplay.RefreshRate(game.Window.Handle);

    public bool FullScreen
    {
        get => game.IsFullscreen;
        set
        {
            if (value != game.IsFullscreen) game.ToggleFullscreen();
        }
    }

    public float Dpi => 96;

    /// <summary>The window's vertical sync; the command line's --vsync keeps it on whatever the game asks.</summary>
    public bool VSync
    {
        get => game.VSync;
        set => game.VSync = value || game.VSyncForced;
    }
}
