using Framebeat.Engine.MonoGame.Rendering;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// What the desktop window runs: the engine's frame loop (or, before it is wired, a demo scene).
/// Every call comes on the game thread.
/// </summary>
public interface IDesktopApplication
{
    /// <summary>Called once the graphics device, fonts, audio and input exist.</summary>
    void Load(DesktopHost host);

    /// <summary>One frame: <paramref name="deltaSeconds"/> of real time since the previous one.</summary>
    void Tick(double deltaSeconds);

    /// <summary>Draws the frame through the renderer (from <c>BeginFrame</c> to <c>EndFrame</c>), unless <see cref="Tick"/> drew it.</summary>
    void Render(DesktopRenderer renderer);

    /// <summary>Frames per second the application asks for; 0 or less leaves the window's setting (uncapped by default).</summary>
    int TargetFrameRate => 0;

    /// <summary>
    /// False when the last <see cref="Tick"/> found nothing new to draw and kept the picture on the screen: the window
    /// then presents nothing for that frame.
    /// </summary>
    bool FrameDrawn => true;

    /// <summary>Draws the next frame whatever it holds (a screenshot, a window that was covered or changed).</summary>
    void ForceRedraw()
    {
    }

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    void OnApplicationFocus(bool hasFocus);

    /// <summary>The window is closing.</summary>
    void Unload();
}
