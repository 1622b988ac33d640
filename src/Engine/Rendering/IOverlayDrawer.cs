namespace Framebeat.Engine.Rendering;

/// <summary>Something that draws in screen space over the cameras (a UI canvas). Items it appends are drawn in the order appended.</summary>
public interface IOverlayDrawer
{
    /// <summary>Appends this frame's screen-space items (pixels, origin top-left) to <paramref name="list"/>.</summary>
    void AppendOverlay(DrawList list);
}
