using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. <see cref="orthographicSize"/> is half the view height in world
/// units; <see cref="rect"/> is the viewport as fractions of the screen (origin bottom-left). Screen points are
/// pixels with the origin at the bottom-left; viewport points run 0..1 across the camera's rectangle.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Viewport rectangle as fractions of the screen, origin bottom-left.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth { get; set; }

    public Color backgroundColor { get; set; } = Color.black;

    /// <summary>When false the camera draws over what is already there.</summary>
    public bool clearColor { get; set; } = true;

    /// <summary>Only renderers whose layer bit is set are drawn.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>When set (a picture made with <see cref="Texture2D.CreateRenderTarget"/>), the camera draws into it instead of the screen; its pixel rectangle is then relative to the picture.</summary>
    public Texture2D? targetTexture { get; set; }

    /// <summary>The camera whose object is tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main => EngineRuntime.Current.Rendering.MainCamera;

    /// <summary>The viewport in screen pixels, origin bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var d = EngineRuntime.Current.Display;
            int targetW = targetTexture?.width ?? d.Width, targetH = targetTexture?.height ?? d.Height;
            var r = rect;
            float x0 = Math.Clamp(r.x, 0, 1), y0 = Math.Clamp(r.y, 0, 1);
            float x1 = Math.Clamp(r.x + r.width, 0, 1), y1 = Math.Clamp(r.y + r.height, 0, 1);
            return new Rect(MathF.Round(x0 * targetW), MathF.Round(y0 * targetH), MathF.Round((x1 - x0) * targetW), MathF.Round((y1 - y0) * targetH));
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height of the viewport.</summary>
    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height <= 0 ? 1f : p.width / p.height;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => orthographicSize <= 0 ? 0 : pixelRect.height / (2f * orthographicSize);

    private Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>World point to viewport (0..1 across the camera; z = distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        return new Vector3(Div(v.X, halfW) * 0.5f + 0.5f, Div(v.Y, halfH) * 0.5f + 0.5f, v.Z);
    }

    /// <summary>Viewport point to world; z is the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, viewport.Z);
        var t = transform;
        return Vector3.Transform(local, t.rotation) + t.position;
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = pixelRect;
        return new Vector3(p.x + viewport.X * p.width, p.y + viewport.Y * p.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3(Div(screen.X - p.x, p.width), Div(screen.Y - p.y, p.height), screen.Z);
    }

    /// <summary>World point to screen pixels (origin bottom-left); z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Screen pixels (origin bottom-left) to world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    protected override void OnEnable() => EngineRuntime.Current.Rendering.AddCamera(this);

    protected override void OnDisable() => EngineRuntime.Current.Rendering.RemoveCamera(this);
}
