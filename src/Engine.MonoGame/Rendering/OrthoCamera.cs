using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Framebeat.Engine.MonoGame.Rendering;

/// <summary>
/// An orthographic camera as the backend sees it: world position, half height in world units, the
/// viewport as a 0..1 rectangle of the screen (origin bottom-left), depth for ordering and an
/// optional clear colour.
/// </summary>
public struct OrthoCamera
{
    public Vector2 Position;
    public float OrthographicSize;
    public float ViewportX;
    public float ViewportY;
    public float ViewportWidth;
    public float ViewportHeight;
    public float Depth;
    public XnaColor? ClearColor;

    public static OrthoCamera FullScreen(Vector2 position, float orthographicSize, XnaColor? clear) => new()
    {
        Position = position,
        OrthographicSize = orthographicSize,
        ViewportWidth = 1,
        ViewportHeight = 1,
        ClearColor = clear,
    };

    /// <summary>The camera's pixel rectangle on a screen of the given size (top-left origin, as the GPU wants it).</summary>
    public readonly Viewport PixelViewport(int screenWidth, int screenHeight)
    {
        var x = (int)MathF.Round(ViewportX * screenWidth);
        var w = (int)MathF.Round(ViewportWidth * screenWidth);
        var h = (int)MathF.Round(ViewportHeight * screenHeight);
        var yBottom = (int)MathF.Round(ViewportY * screenHeight);
        return new Viewport(x, screenHeight - yBottom - h, Math.Max(1, w), Math.Max(1, h));
    }

    /// <summary>Pixels per world unit for a viewport of the given height.</summary>
    public readonly float PixelsPerUnit(int viewportHeight) => viewportHeight / (2f * OrthographicSize);

    /// <summary>A world point in pixels of the viewport (top-left origin).</summary>
    public readonly Vector2 WorldToViewportPixel(Vector2 world, int viewportWidth, int viewportHeight)
    {
        var ppu = PixelsPerUnit(viewportHeight);
        return new Vector2(viewportWidth * 0.5f + (world.X - Position.X) * ppu, viewportHeight * 0.5f - (world.Y - Position.Y) * ppu);
    }

    /// <summary>A screen point (pixels, bottom-left origin) in world units.</summary>
    public readonly Vector2 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        var vp = PixelViewport(screenWidth, screenHeight);
        var ppu = PixelsPerUnit(vp.Height);
        var vx = screen.X - vp.X;
        var vyFromBottom = screen.Y - (screenHeight - vp.Y - vp.Height);
        return new Vector2(Position.X + (vx - vp.Width * 0.5f) / ppu, Position.Y + (vyFromBottom - vp.Height * 0.5f) / ppu);
    }
}
