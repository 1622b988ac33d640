using Framebeat.Engine.Audio;
using Framebeat.Engine.Audio.Devices;
using Framebeat.Engine.MonoGame.Input;
using Framebeat.Engine.MonoGame.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Framebeat.Engine.MonoGame;

/// <summary>The services of the running desktop window.</summary>
public sealed class DesktopHost(DesktopGame game, DesktopSettings settings, DesktopRenderer renderer, DesktopInput input,
    TextureLoader textures, ScreenshotWriter screenshots)
{
    public DesktopGame Game { get; } = game;
    public DesktopSettings Settings { get; } = settings;
    public GraphicsDevice GraphicsDevice => Game.GraphicsDevice;
    public DesktopRenderer Renderer { get; } = renderer;
    public DesktopInput Input { get; } = input;

    /// <summary>The engine mixer's output (the MonoGame device, or the silent one without sound hardware).</summary>
    public IAudioDevice? Audio => AudioSettings.Device;
    public TextureLoader Textures { get; } = textures;
    public ScreenshotWriter Screenshots { get; } = screenshots;
    public int ScreenWidth => GraphicsDevice.PresentationParameters.BackBufferWidth;
    public int ScreenHeight => GraphicsDevice.PresentationParameters.BackBufferHeight;
}
