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

    /// <summary>Draws the frame through the renderer.</summary>
    void Render(DesktopRenderer renderer);

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    void OnApplicationFocus(bool hasFocus);

    /// <summary>The window is closing.</summary>
    void Unload();
}
