using System.Numerics;

namespace Framebeat.Engine.Rendering;

/// <summary>What a draw item draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad: <see cref="DrawItem.Texture"/>, <see cref="DrawItem.Source"/>, corners and colour.</summary>
    Sprite = 0,

    /// <summary>A sprite mask's shape, written to the stencil only (never visible). Listed in <see cref="DrawList.Masks"/>.</summary>
    Mask = 1,

    /// <summary>A polyline: screen points, widths, colour and texture offset in <see cref="DrawItem.Line"/>.</summary>
    Line = 2,

    /// <summary>Text laid out by the UI; its layout is in <see cref="DrawItem.Payload"/>.</summary>
    Text = 3,

    /// <summary>Anything else the UI draws; the backend reads <see cref="DrawItem.Payload"/>.</summary>
    Custom = 4,
}

/// <summary>How a sprite relates to the sprite masks whose sorting range contains it.</summary>
public enum SpriteMaskInteraction : byte
{
    None = 0,
    VisibleInsideMask = 1,
    VisibleOutsideMask = 2,
}

/// <summary>A rectangle in pixels or viewport units: x, y of the lower-left (or upper-left, as stated) corner and its size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

/// <summary>A sorting position: layer first, then order within the layer.</summary>
public readonly record struct SortKey(int layer, int order) : IComparable<SortKey>
{
    public int CompareTo(SortKey other) => layer != other.layer ? layer.CompareTo(other.layer) : order.CompareTo(other.order);

    public static bool operator <(SortKey a, SortKey b) => a.CompareTo(b) < 0;
    public static bool operator >(SortKey a, SortKey b) => a.CompareTo(b) > 0;
    public static bool operator <=(SortKey a, SortKey b) => a.CompareTo(b) <= 0;
    public static bool operator >=(SortKey a, SortKey b) => a.CompareTo(b) >= 0;
}

/// <summary>The points of a line item, already in screen pixels (origin top-left, y down).</summary>
public sealed class LineGeometry
{
    /// <summary>Screen points; only the first <see cref="Count"/> are used.</summary>
    public Vector2[] Points = new Vector2[4];
    public int Count;
    /// <summary>Width in screen pixels at the first and at the last point (linearly interpolated between).</summary>
    public float StartWidth;
    public float EndWidth;
    public Color StartColor = Color.white;
    public Color EndColor = Color.white;
    /// <summary>Texture coordinate offset along and across the line (scrolling textures).</summary>
    public Vector2 TextureOffset;
    public Vector2 TextureScale = Vector2.One;
    public bool Loop;
}

/// <summary>
/// One thing to draw. Screen coordinates are pixels of the back buffer with the origin at the top-left and y down.
/// Corners go lower-left, upper-left, upper-right, lower-right of the sprite as seen in its own frame;
/// <see cref="Transform"/> maps the source rectangle's pixel space (origin at the rectangle's top-left, y down) to the screen,
/// so a backend can use either.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public SpriteMaskInteraction MaskInteraction;
    public Texture2D? Texture;
    /// <summary>Source rectangle in texture pixels, origin at the texture's top-left.</summary>
    public Rect Source;
    public Vector2 Corner0;
    public Vector2 Corner1;
    public Vector2 Corner2;
    public Vector2 Corner3;
    public Matrix3x2 Transform;
    public Color Color;
    public SortKey Sort;
    /// <summary>For masks: drawn sprites with <see cref="Sort"/> in (MaskBack, MaskFront] are affected.</summary>
    public SortKey MaskBack;
    public SortKey MaskFront;
    /// <summary>For a mask: alpha below which its texture does not mask.</summary>
    public float AlphaCutoff;
    /// <summary>For sprites with a mask interaction: bit i set when mask i of <see cref="DrawList.Masks"/> covers this item's sort position.</summary>
    public ulong MaskBits;
    /// <summary>For lines.</summary>
    public LineGeometry? Line;
    /// <summary>For text and custom items: the UI's data.</summary>
    public object? Payload;
    /// <summary>The component that produced the item (for tests and debugging).</summary>
    public Component? Source0;
    /// <summary>Creation sequence used to keep equal sort keys in a stable order.</summary>
    public int Sequence;
}

/// <summary>One camera's part of the frame: where it draws and which items it draws.</summary>
public struct CameraPass
{
    /// <summary>Viewport in pixels of the target (the back buffer, or <see cref="Target"/>), origin top-left.</summary>
    public Rect PixelViewport;
    /// <summary>Where the pass draws: null for the back buffer.</summary>
    public Texture2D? Target;
    public bool ClearColor;
    public Color Background;
    public float Depth;
    /// <summary>First item and number of items of <see cref="DrawList.Items"/> drawn by this camera, in order.</summary>
    public int FirstItem;
    public int ItemCount;
    /// <summary>First mask and number of masks of <see cref="DrawList.Masks"/> that this camera's items refer to.</summary>
    public int FirstMask;
    public int MaskCount;
}

/// <summary>The frame's sorted draw list. Arrays are reused from frame to frame; read only the first <c>Count</c> entries.</summary>
public sealed class DrawList
{
    public DrawItem[] Items = new DrawItem[256];
    public int ItemCount;
    public DrawItem[] Masks = new DrawItem[16];
    public int MaskCount;
    public CameraPass[] Passes = new CameraPass[2];
    public int PassCount;
    /// <summary>Back-buffer size in pixels.</summary>
    public int ScreenWidth;
    public int ScreenHeight;
    public int FrameCount;

    public ReadOnlySpan<DrawItem> ItemSpan => Items.AsSpan(0, ItemCount);

    public ReadOnlySpan<DrawItem> MaskSpan => Masks.AsSpan(0, MaskCount);

    public ReadOnlySpan<CameraPass> PassSpan => Passes.AsSpan(0, PassCount);

    public void Clear()
    {
        Array.Clear(Items, 0, ItemCount);
        Array.Clear(Masks, 0, MaskCount);
        ItemCount = 0;
        MaskCount = 0;
        PassCount = 0;
    }

    /// <summary>Grows the item array to at least <paramref name="items"/> entries now rather than while a frame is built.</summary>
    public void Reserve(int items)
    {
        if (Items.Length < items)
        {
            Array.Resize(ref Items, items);
        }
    }

    public ref DrawItem AddItem()
    {
        if (ItemCount == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
        }
        return ref Items[ItemCount++];
    }

    /// <summary>Takes back the item added last (a drawable that turned out to be off screen).</summary>
    public void RemoveLastItem()
    {
        if (ItemCount > 0)
        {
            Items[--ItemCount] = default;
        }
    }

    public ref DrawItem AddMask()
    {
        if (MaskCount == Masks.Length)
        {
            Array.Resize(ref Masks, Masks.Length * 2);
        }
        return ref Masks[MaskCount++];
    }

    public ref CameraPass AddPass()
    {
        if (PassCount == Passes.Length)
        {
            Array.Resize(ref Passes, Passes.Length * 2);
        }
        return ref Passes[PassCount++];
    }
}

/// <summary>Draws the frame. The desktop backend draws with the GPU; the headless backend records.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame. The list (and its arrays) stays unchanged until the next frame is built, so a backend may also keep it and draw it later in the same frame.</summary>
    void Render(DrawList list);
}
