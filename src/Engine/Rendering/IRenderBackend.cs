namespace Framebeat.Engine.Rendering;

/// <summary>Draws the frame. The desktop backend draws with the GPU; the headless backend records.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame. The list (and its arrays) stays unchanged until the next frame is built, so a backend may also keep it and draw it later in the same frame.</summary>
    void Render(DrawList list);
}
