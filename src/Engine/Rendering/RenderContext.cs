using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>What a renderer needs to know about the camera pass it draws into.</summary>
public readonly struct RenderContext
{
    internal RenderContext(Camera camera, Matrix4x4 worldToScreen, float pixelsPerUnit, int passIndex, Rect viewport)
    {
        Viewport = viewport;
        Camera = camera;
        WorldToScreen = worldToScreen;
        PixelsPerUnit = pixelsPerUnit;
        PassIndex = passIndex;
    }

    public Camera Camera { get; }

    /// <summary>World to back-buffer pixels (origin top-left, y down), row vectors.</summary>
    public Matrix4x4 WorldToScreen { get; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    public int PassIndex { get; }

    /// <summary>The pass's viewport in target pixels, origin top-left; items wholly outside it are not drawn.</summary>
    public Rect Viewport { get; }

    /// <summary>True when the quad with these screen corners misses the viewport entirely.</summary>
    public bool Outside(in DrawItem item)
    {
        float minX = MathF.Min(MathF.Min(item.Corner0.X, item.Corner1.X), MathF.Min(item.Corner2.X, item.Corner3.X));
        float maxX = MathF.Max(MathF.Max(item.Corner0.X, item.Corner1.X), MathF.Max(item.Corner2.X, item.Corner3.X));
        float minY = MathF.Min(MathF.Min(item.Corner0.Y, item.Corner1.Y), MathF.Min(item.Corner2.Y, item.Corner3.Y));
        float maxY = MathF.Max(MathF.Max(item.Corner0.Y, item.Corner1.Y), MathF.Max(item.Corner2.Y, item.Corner3.Y));
        var v = Viewport;
        return maxX < v.x || minX > v.xMax || maxY < v.y || minY > v.yMax;
    }

    public Vector2 ToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreen);
        return new Vector2(p.X, p.Y);
    }
}
