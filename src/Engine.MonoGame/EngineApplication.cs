using Framebeat.Engine.MonoGame.Input;
using Framebeat.Engine.MonoGame.Rendering;
using Framebeat.Engine.UI;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// Runs an <see cref="EngineRuntime"/> in the desktop window: the runtime draws through
/// <see cref="MonoGameRenderBackend"/>, reads touches from <see cref="DesktopTouchSource"/> and keys
/// from <see cref="DesktopKeyboard"/> and the mouse wheel, sees the window as its <see cref="DesktopDisplay"/>, gets
/// focus changes, and sets the window's target frame rate. The packaged font chain is the UI's default
/// font, so text is laid out with the glyphs it is drawn with. One engine frame per window frame.
/// </summary>
public sealed class EngineApplication(EngineRuntime runtime, Action<EngineRuntime, DesktopHost>? build = null) : IDesktopApplication
{
    private FontChain? fonts;
    private DesktopHost? host;

    public EngineRuntime Runtime { get; } = runtime;

    public MonoGameRenderBackend? Backend { get; private set; }

    /// <summary>The packaged font chain (the UI's default font); null when no font could be read.</summary>
    public FontChain? Fonts => fonts;

    public int TargetFrameRate => Runtime.TargetFrameRate;

    public bool FrameDrawn => Backend?.LastFrameDrawn ?? true;

    public void ForceRedraw() => Backend?.ForceRedraw();

    public void Load(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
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
        Runtime.Input.Gamepad = host.Input.Gamepad;
        Runtime.Input.MousePresent = true;
        build?.Invoke(Runtime, host);
    }

    public void Tick(double deltaSeconds)
    {
        Runtime.MakeCurrent();
        if (host is { } h)
        {
            var input = Runtime.Input;
            input.MousePosition = h.Input.PointerPosition;
            input.ScrollDelta = new System.Numerics.Vector2(0f, h.Input.WheelNotches);
            // The wheel goes to the scroll view under the pointer; with Alt held it is the game's own (its volume).
            bool alt = h.Input.Keyboard.IsDown(Microsoft.Xna.Framework.Input.Keys.LeftAlt) || h.Input.Keyboard.IsDown(Microsoft.Xna.Framework.Input.Keys.RightAlt);
            if (h.Input.WheelNotches != 0f && !alt)
            {
                UISystem.For(Runtime).EventSystem.SetWheel(h.Input.PointerPosition, new System.Numerics.Vector2(0f, h.Input.WheelNotches));
            }
        }
        Runtime.Tick();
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
