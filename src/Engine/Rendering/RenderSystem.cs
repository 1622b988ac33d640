using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>
/// Builds the frame's sorted draw list: one pass per enabled camera in depth order, each holding the items of
/// the renderers its culling mask admits, sorted by (sorting layer, sorting order, creation order); then a
/// final full-screen pass for overlay drawers (UI). Hands the list to the backend.
/// </summary>
public sealed class RenderSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer?> renderers = new(256);
    private readonly List<IOverlayDrawer> overlays = new();
    private int holes;
    private int nextSequence;
    private Camera[] sortedCameras = new Camera[4];

    internal RenderSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The list built for the last frame.</summary>
    public DrawList LastFrame { get; } = new();

    /// <summary>Number of enabled renderers.</summary>
    public int RendererCount => renderers.Count - holes;

    /// <summary>Adds a drawer of screen-space items (UI canvases) drawn after every camera, in a final full-screen pass.</summary>
    public void AddOverlay(IOverlayDrawer drawer) => overlays.Add(drawer);

    public void RemoveOverlay(IOverlayDrawer drawer) => overlays.Remove(drawer);

    internal Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.gameObject.tag == "MainCamera")
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
        }
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>
    /// Makes room for <paramref name="more"/> renderers beyond those drawn now, in the list of enabled renderers and in
    /// the frame's draw list, so that switching on that many objects made ahead allocates nothing when they are drawn.
    /// </summary>
    public void Reserve(int more)
    {
        more = Math.Max(0, more);
        renderers.EnsureCapacity(renderers.Count + more);
        LastFrame.Reserve(Math.Max(LastFrame.ItemCount, renderers.Count) + more);
    }

    /// <summary>
    /// Has the backend make the GPU copy of <paramref name="texture"/> ahead of its first drawing (see
    /// <see cref="IDrawPreparer"/>); true once it is there, or when the backend makes nothing ahead.
    /// </summary>
    public bool PrepareTexture(Texture2D? texture) =>
        texture is null || runtime.Renderer is not IDrawPreparer preparer || preparer.PrepareTexture(texture);

    /// <summary>Has the backend make the glyphs of <paramref name="characters"/> at <paramref name="pixelSize"/> pixels ahead of their first drawing.</summary>
    public void PrepareGlyphs(string? characters, float pixelSize, bool bold = false)
    {
        if (!string.IsNullOrEmpty(characters) && pixelSize > 0.5f && runtime.Renderer is IDrawPreparer preparer)
        {
            preparer.PrepareGlyphs(characters, pixelSize, bold);
        }
    }

    internal void AddRenderer(Renderer r)
    {
        if (r.renderSlot >= 0)
        {
            return;
        }
        r.renderSlot = renderers.Count;
        r.sequence = nextSequence++;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (r.renderSlot < 0)
        {
            return;
        }
        renderers[r.renderSlot] = null;
        r.renderSlot = -1;
        holes++;
    }

    internal void Render()
    {
        if (holes > 0)
        {
            Compact();
        }
        var list = LastFrame;
        list.Clear();
        list.ScreenWidth = runtime.Display.Width;
        list.ScreenHeight = runtime.Display.Height;
        list.FrameCount = runtime.FrameTime.frameCount;

        int camCount = cameras.Count;
        if (sortedCameras.Length < camCount)
        {
            sortedCameras = new Camera[camCount * 2];
        }
        cameras.CopyTo(sortedCameras);
        // Insertion sort by depth: stable and allocation-free for the few cameras a scene has.
        for (int i = 1; i < camCount; i++)
        {
            var c = sortedCameras[i];
            int j = i - 1;
            while (j >= 0 && sortedCameras[j].depth > c.depth)
            {
                sortedCameras[j + 1] = sortedCameras[j];
                j--;
            }
            sortedCameras[j + 1] = c;
        }
        for (int ci = 0; ci < camCount; ci++)
        {
            DrawCamera(sortedCameras[ci], list);
            sortedCameras[ci] = null!;
        }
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
        try
        {
            runtime.Renderer?.Render(list);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void DrawCamera(Camera camera, DrawList list)
    {
        var pixel = camera.pixelRect;
        if (pixel.width <= 0 || pixel.height <= 0 || camera.orthographicSize <= 0)
        {
            return;
        }
        int passIndex = list.PassCount;
        int targetHeight = camera.targetTexture?.height ?? list.ScreenHeight;
        ref var pass = ref list.AddPass();
        // Target viewport with the origin at the top-left.
        pass.PixelViewport = new Rect(pixel.x, targetHeight - pixel.y - pixel.height, pixel.width, pixel.height);
        pass.Target = camera.targetTexture;
        pass.ClearColor = camera.clearColor;
        pass.Background = camera.backgroundColor;
        pass.Depth = camera.depth;
        pass.FirstItem = list.ItemCount;
        pass.FirstMask = list.MaskCount;

        var worldToScreen = WorldToScreen(camera, pixel, targetHeight);
        var ctx = new RenderContext(camera, worldToScreen, camera.PixelsPerUnit, passIndex, pass.PixelViewport);
        int mask = camera.cullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null || (mask & (1 << (r.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            try
            {
                r.Emit(ctx, list);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        ref var p = ref list.Passes[passIndex];
        p.ItemCount = list.ItemCount - p.FirstItem;
        p.MaskCount = list.MaskCount - p.FirstMask;
        var items = list.Items.AsSpan(p.FirstItem, p.ItemCount);
        items.Sort(ItemOrder);
        var masks = list.Masks.AsSpan(p.FirstMask, p.MaskCount);
        if (masks.Length > 0)
        {
            AssignMasks(items, masks);
        }
    }

    private static void AssignMasks(Span<DrawItem> items, ReadOnlySpan<DrawItem> masks)
    {
        int n = Math.Min(masks.Length, 64);
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.MaskInteraction == SpriteMaskInteraction.None)
            {
                continue;
            }
            ulong bits = 0;
            for (int m = 0; m < n; m++)
            {
                if (item.Sort > masks[m].MaskBack && item.Sort <= masks[m].MaskFront)
                {
                    bits |= 1UL << m;
                }
            }
            item.MaskBits = bits;
        }
    }

    /// <summary>World to back-buffer pixels (origin top-left) for an orthographic camera.</summary>
    internal static Matrix4x4 WorldToScreen(Camera camera, Rect pixel, int screenHeight)
    {
        var t = camera.transform;
        var camWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        if (!Matrix4x4.Invert(camWorld, out var view))
        {
            view = Matrix4x4.Identity;
        }
        float ppu = pixel.height / (2f * camera.orthographicSize);
        float cx = pixel.x + pixel.width / 2f;
        float cy = screenHeight - (pixel.y + pixel.height / 2f);
        var toPixels = new Matrix4x4(
            ppu, 0, 0, 0,
            0, -ppu, 0, 0,
            0, 0, 1, 0,
            cx, cy, 0, 1);
        return view * toPixels;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var x = renderers[r];
            if (x is null)
            {
                continue;
            }
            renderers[w] = x;
            x.renderSlot = w;
            w++;
        }
        renderers.RemoveRange(w, renderers.Count - w);
        holes = 0;
    }

    // A cached delegate: sorting with a comparer object would allocate a wrapper every frame.
    private static readonly Comparison<DrawItem> ItemOrder = static (x, y) =>
    {
        int c = x.Sort.CompareTo(y.Sort);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };
}
