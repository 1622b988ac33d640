using Framebeat.Engine.MonoGame.Input;
using Framebeat.Engine.MonoGame.Rendering;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// Runs an <see cref="EngineRuntime"/> in the desktop window: the runtime draws through
/// <see cref="MonoGameRenderBackend"/>, reads touches from <see cref="DesktopTouchSource"/> and keys
/// from <see cref="DesktopKeyboard"/>, sees the window as its <see cref="DesktopDisplay"/>, gets
/// focus changes, and sets the window's target frame rate. The packaged font chain is the UI's default
/// font, so text is laid out with the glyphs it is drawn with. One engine frame per window frame.
/// </summary>
public sealed class EngineApplication(EngineRuntime runtime, Action<EngineRuntime, DesktopHost>? build = null) : IDesktopApplication
{
    private FontChain? fonts;
    private DesktopHost? window;
    private int? lastWheel;

    public EngineRuntime Runtime { get; } = runtime;

    public MonoGameRenderBackend? Backend { get; private set; }

    /// <summary>The packaged font chain (the UI's default font); null when no font could be read.</summary>
    public FontChain? Fonts => fonts;

    public int TargetFrameRate => Runtime.TargetFrameRate;

    public void Load(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        window = host;
        Runtime.MakeCurrent();
        try
        {
            fonts = FontChain.FromFolder(Path.Combine(Application.dataPath, "Fonts"));
        }
        catch (FileNotFoundException e)
        {
            Debug.LogError($"font: {e.Message}; text is not drawn");
        }
        Backend = new MonoGameRenderBackend(host.Renderer) { Fonts = fonts };
        if (fonts != null)
            UISystem.For(Runtime).DefaultFont = fonts;
        Runtime.Renderer = Backend;
        Runtime.Display = new DesktopDisplay(host.Game);
        Runtime.Input.AddSource(new DesktopTouchSource(host.Input));
        Runtime.Input.Keyboard = new DesktopKeyboard(host.Input.Keyboard, host.Game.Window);
        build?.Invoke(Runtime, host);
    }

    public void Tick(double deltaSeconds)
    {
        Runtime.MakeCurrent();
        ForwardWheel();
        Runtime.Tick();
    }

    /// <summary>The mouse wheel's turn since the last frame, in notches (positive away from the player), to the UI.</summary>
    private void ForwardWheel()
    {
        if (window is null)
        {
            return;
        }
        var mouse = Microsoft.Xna.Framework.Input.Mouse.GetState(window.Game.Window);
        int wheel = mouse.ScrollWheelValue;
        if (lastWheel is int previous && wheel != previous)
        {
            int height = window.Game.GraphicsDevice.PresentationParameters.BackBufferHeight;
            UISystem.For(Runtime).EventSystem.SetWheel(new System.Numerics.Vector2(mouse.X, height - mouse.Y), new System.Numerics.Vector2(0f, (wheel - previous) / 120f));
        }
        lastWheel = wheel;
    }

    /// <summary>The engine drew the frame inside <see cref="Tick"/>.</summary>
    public void Render(DesktopRenderer renderer)
    {
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        Runtime.MakeCurrent();
        Runtime.NotifyFocus(hasFocus);
    }

    public void Unload()
    {
        Runtime.Dispose();
        fonts?.Dispose();
    }
}
