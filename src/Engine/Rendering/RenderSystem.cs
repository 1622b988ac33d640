namespace Framebeat.Engine.Rendering;

/// <summary>Builds the frame's sorted draw list from the cameras and drawables and hands it to the backend.</summary>
public sealed class RenderSystem
{
    private readonly EngineRuntime runtime;

    internal RenderSystem(EngineRuntime runtime) => this.runtime = runtime;

    private readonly List<IOverlayDrawer> overlays = new();

    /// <summary>Adds a drawer of screen-space items (UI canvases) drawn after every camera, in a final full-screen pass.</summary>
    public void AddOverlay(IOverlayDrawer drawer) => overlays.Add(drawer);

    public void RemoveOverlay(IOverlayDrawer drawer) => overlays.Remove(drawer);

    /// <summary>The list built for the last frame.</summary>
    public DrawList LastFrame { get; } = new();

    internal void Render()
    {
        var list = LastFrame;
        list.Clear();
        list.ScreenWidth = runtime.Display.Width;
        list.ScreenHeight = runtime.Display.Height;
        list.FrameCount = runtime.FrameTime.frameCount;
        if (overlays.Count > 0)
        {
            ref var pass = ref list.AddPass();
            pass.PixelViewport = new Rect(0, 0, list.ScreenWidth, list.ScreenHeight);
            pass.FirstItem = list.ItemCount;
            pass.FirstMask = list.MaskCount;
            for (int i = 0; i < overlays.Count; i++)
            {
                try
                {
                    overlays[i].AppendOverlay(list);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            ref var done = ref list.Passes[list.PassCount - 1];
            done.ItemCount = list.ItemCount - done.FirstItem;
            done.MaskCount = list.MaskCount - done.FirstMask;
        }
        runtime.Renderer?.Render(list);
    }
}

/// <summary>Something that draws in screen space over the cameras (a UI canvas). Items it appends are drawn in the order appended.</summary>
public interface IOverlayDrawer
{
    /// <summary>Appends this frame's screen-space items (pixels, origin top-left) to <paramref name="list"/>.</summary>
    void AppendOverlay(DrawList list);
}
