using System.Numerics;
using Framebeat.Engine.MonoGame;
using Framebeat.Engine.MonoGame.Input;
using Framebeat.Engine.MonoGame.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Framebeat.Desktop;

/// <summary>
/// The window's scene until the title screen exists: sprites from PNG and JPEG, a box seen through
/// a circular sprite mask, a solid and a scrolling textured line, Latin and Chinese text, a touch
/// marker and a tone. With a sprite count it also draws that many moving sprites (frame figures).
/// </summary>
internal sealed class DemoScene(DemoConfig config, string assetsRoot, int stressSprites) : IDesktopApplication
{
    private readonly Vector2[] lineA = [.. config.linePoints.Select(DemoConfig.Vec)];
    private readonly Vector2[] lineB = [.. config.stripePoints.Select(DemoConfig.Vec)];
    private readonly Vector2[] stressPositions = new Vector2[stressSprites];
    private readonly Vector2[] stressVelocities = new Vector2[stressSprites];
    private DesktopHost? host;
    private FontChain? fonts;
    private Texture2D? sprite;
    private Texture2D? photo;
    private Texture2D? mask;
    private Texture2D? stripes;
    private Texture2D? marker;
    private OrthoCamera camera;
    private double time;
    private Vector2? markerWorld;
    private bool focused = true;

    public DemoTone Tone { get; } = new(config.toneFrequency, config.toneAmplitude, config.toneStart, config.toneDuration);

    public void Load(DesktopHost desktop)
    {
        host = desktop;
        var textures = desktop.Textures;
        sprite = textures.TryLoad(Path.Combine(assetsRoot, config.spriteTexture));
        photo = textures.TryLoad(Path.Combine(assetsRoot, config.photoTexture));
        mask = textures.TryLoad(Path.Combine(assetsRoot, config.maskTexture));
        stripes = textures.TryLoad(Path.Combine(assetsRoot, config.stripeTexture));
        marker = textures.TryLoad(Path.Combine(assetsRoot, config.markerTexture));
        try
        {
            fonts = FontChain.FromFolder(Path.Combine(assetsRoot, "Fonts"));
        }
        catch (FileNotFoundException e)
        {
            BackendLog.Error($"demo: no font ({e.Message}); text is not drawn");
        }
        camera = OrthoCamera.FullScreen(Vector2.Zero, config.orthographicSize, DemoConfig.ParseColor(config.backgroundColor));
        var random = new Random(7);
        var halfH = config.orthographicSize;
        for (var i = 0; i < stressSprites; i++)
        {
            stressPositions[i] = new Vector2((float)(random.NextDouble() * 2 - 1) * halfH * 1.7f, (float)(random.NextDouble() * 2 - 1) * halfH);
            stressVelocities[i] = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
        }
        BackendLog.Info($"demo: scene ready, tone {config.toneFrequency} Hz from {config.toneStart:0.00} s for {config.toneDuration:0.00} s" +
                        (stressSprites > 0 ? $", {stressSprites} moving sprites" : ""));
    }

    public void Tick(double deltaSeconds)
    {
        time += deltaSeconds;
        var h = host!;
        if (h.Input.Keyboard.WasPressed(Keys.Escape))
        {
            BackendLog.Info("demo: Esc pressed, quitting");
            h.Game.Exit();
        }
        foreach (ref readonly var touch in h.Input.Touches)
        {
            if (touch.Phase is DesktopTouchPhase.Moved or DesktopTouchPhase.Stationary) continue;
            var world = camera.ScreenToWorld(touch.Position, h.ScreenWidth, h.ScreenHeight);
            if (touch.Phase == DesktopTouchPhase.Began) markerWorld = world;
            BackendLog.Info($"demo: touch {touch.FingerId} {touch.Phase} screen ({touch.Position.X:0},{touch.Position.Y:0}) world ({world.X:0.000},{world.Y:0.000})");
        }
        foreach (ref readonly var touch in h.Input.Touches)
            if (touch.Phase == DesktopTouchPhase.Moved)
                markerWorld = camera.ScreenToWorld(touch.Position, h.ScreenWidth, h.ScreenHeight);

        var dt = (float)deltaSeconds;
        var limitX = config.orthographicSize * 1.8f;
        var limitY = config.orthographicSize;
        for (var i = 0; i < stressPositions.Length; i++)
        {
            ref var p = ref stressPositions[i];
            ref var v = ref stressVelocities[i];
            p += v * dt;
            if (MathF.Abs(p.X) > limitX) v.X = -v.X;
            if (MathF.Abs(p.Y) > limitY) v.Y = -v.Y;
        }
    }

    public void Render(DesktopRenderer r)
    {
        r.BeginCamera(camera);
        var white = XnaColor.White;
        if (sprite != null)
        {
            var src = new XnaRect(0, 0, sprite.Width, sprite.Height);
            var ppu = sprite.Width;
            r.DrawSprite(sprite, src, new Vector2(0.5f, 0.5f), ppu, DemoConfig.Vec(config.spritePosition), 0, new Vector2(config.spriteScale), white);
            var angle = (float)(time * config.spinDegreesPerSecond * Math.PI / 180);
            r.DrawSprite(sprite, src, new Vector2(0.5f, 0.5f), ppu, DemoConfig.Vec(config.spinningSpritePosition), angle, new Vector2(config.spriteScale), white);
            // The moving sprites use the top-left quadrant of the same picture.
            var quadrant = new XnaRect(0, 0, sprite.Width / 2, sprite.Height / 2);
            var scale = new Vector2(config.stressSpriteScale);
            for (var i = 0; i < stressPositions.Length; i++)
                r.DrawSprite(sprite, quadrant, new Vector2(0.5f, 0.5f), quadrant.Width, stressPositions[i], 0, scale, white);
        }
        if (photo != null)
            r.DrawSprite(photo, new XnaRect(0, 0, photo.Width, photo.Height), new Vector2(0.5f, 0.5f), photo.Width,
                DemoConfig.Vec(config.photoPosition), 0, new Vector2(config.photoScale), white);
        if (mask != null)
        {
            var maskPos = DemoConfig.Vec(config.maskPosition);
            r.DrawMask(mask, new XnaRect(0, 0, mask.Width, mask.Height), new Vector2(0.5f, 0.5f), mask.Width, maskPos, 0, new Vector2(config.maskScale));
            r.DrawSprite(r.WhitePixel, new XnaRect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1, maskPos, 0, DemoConfig.Vec(config.maskedBoxSize),
                DemoConfig.ParseColor(config.maskedBoxColor), MaskMode.VisibleInsideMask);
            r.ClearMasks();
        }
        r.DrawLine(lineA, config.lineWidth, config.lineWidth, DemoConfig.ParseColor(config.lineColor));
        if (stripes != null)
            r.DrawLine(lineB, config.stripeWidth, config.stripeWidth, DemoConfig.ParseColor(config.stripeColor), stripes, config.stripeLength,
                (float)(-time * config.stripeScrollPerSecond % 1.0));
        if (marker != null && markerWorld is { } m)
            r.DrawSprite(marker, new XnaRect(0, 0, marker.Width, marker.Height), new Vector2(0.5f, 0.5f), marker.Width, m, 0,
                new Vector2(config.markerSize), DemoConfig.ParseColor(config.markerColor));

        r.BeginScreen();
        if (fonts != null)
        {
            var font = fonts.Get(config.textSize);
            var color = DemoConfig.ParseColor(config.textColor);
            r.DrawText(font, config.latinText, DemoConfig.Vec(config.latinTextPosition), color);
            r.DrawText(font, config.chineseText, DemoConfig.Vec(config.chineseTextPosition), color);
            if (!focused)
                r.DrawText(font, "||", new Vector2(r.ScreenWidth - 60, 20), color);
        }
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        focused = hasFocus;
        BackendLog.Info($"demo: focus {(hasFocus ? "gained" : "lost")}");
    }

    public void Unload() => fonts?.Dispose();
}

/// <summary>A sine tone on both channels between two times, counted in mixed frames.</summary>
internal sealed class DemoTone(double frequency, float amplitude, double start, double duration)
{
    private long frame;

    public void Fill(Span<float> interleaved)
    {
        const double rate = Framebeat.Engine.MonoGame.Audio.AudioOutput.SampleRate;
        var startFrame = (long)(start * rate);
        var endFrame = duration < 0 ? long.MaxValue : (long)((start + duration) * rate);
        for (var i = 0; i < interleaved.Length; i += 2)
        {
            var f = frame++;
            var s = f >= startFrame && f < endFrame ? amplitude * (float)Math.Sin(2 * Math.PI * frequency * f / rate) : 0f;
            interleaved[i] = s;
            interleaved[i + 1] = s;
        }
    }
}
