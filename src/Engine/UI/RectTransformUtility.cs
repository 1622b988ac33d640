using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>Conversions between screen points and UI rectangles. UI canvases draw in screen space, so a canvas's world units are screen pixels (origin bottom-left).</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point of a world point of a UI element. The camera is accepted for symmetry and not needed for screen-space canvases.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        _ = camera;
        return new Vector2(worldPoint.X, worldPoint.Y);
    }

    /// <summary>Maps a screen point (pixels, origin bottom-left) into the local frame of <paramref name="rect"/>.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = camera;
        var p = rect.InverseTransformPoint(new Vector3(screenPoint, 0));
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);
}
