using System.Numerics;

namespace Framebeat.Engine.UI;

/// <summary>A component that decides whether a hit at a screen point counts for its element (and the elements below it).</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>True when a hit at <paramref name="screenPoint"/> (pixels, origin bottom-left) is accepted.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Rendering.Camera? eventCamera);
}
