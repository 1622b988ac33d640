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

    /// <summary>
    /// A 64-bit digest of what the list draws: the screen's size, every pass and every item and mask with what it
    /// refers to (pictures by identity, the characters, style and place of text runs, the points of lines, clip
    /// rectangles). Two lists with the same digest draw the same picture, so a backend may keep the picture it showed
    /// instead of drawing it again. Null when the list holds what the digest cannot see into (a pass drawing into a
    /// picture, an item of another kind of payload): such a frame is always drawn. Allocation-free.
    /// </summary>
    public ulong? Signature()
    {
        var d = new Digest();
        d.Add(ScreenWidth);
        d.Add(ScreenHeight);
        d.Add(PassCount);
        d.Add(ItemCount);
        d.Add(MaskCount);
        foreach (ref readonly var pass in PassSpan)
        {
            if (pass.Target is not null)
            {
                return null;
            }
            d.Add(pass.PixelViewport);
            d.Add(pass.ClearColor ? 1 : 0);
            d.Add(pass.Background);
            d.Add(pass.FirstItem);
            d.Add(pass.ItemCount);
            d.Add(pass.FirstMask);
            d.Add(pass.MaskCount);
        }
        foreach (ref readonly var item in ItemSpan)
        {
            if (!d.Add(item))
            {
                return null;
            }
        }
        foreach (ref readonly var mask in MaskSpan)
        {
            if (!d.Add(mask))
            {
                return null;
            }
        }
        return d.Value;
    }

    /// <summary>FNV-style 64-bit mixing of words, with a shift so that nearby values spread.</summary>
    private struct Digest
    {
        private ulong h;

        public Digest() => h = 14695981039346656037UL;

        public readonly ulong Value => h;

        public void Add(ulong v)
        {
            h = (h ^ v) * 1099511628211UL;
            h ^= h >> 31;
        }

        public void Add(int v) => Add((ulong)(uint)v);

        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        public void Add(Rect r)
        {
            Add(r.x);
            Add(r.y);
            Add(r.width);
            Add(r.height);
        }

        public void Add(Color c)
        {
            Add(c.r);
            Add(c.g);
            Add(c.b);
            Add(c.a);
        }

        public void Add(SortKey k)
        {
            Add(k.layer);
            Add(k.order);
        }

        public void AddIdentity(object? o) => Add(o is null ? 0UL : (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o) | (1UL << 40));

        public bool Add(in DrawItem item)
        {
            Add((int)item.Kind | ((int)item.MaskInteraction << 8));
            AddIdentity(item.Texture);
            Add(item.Source);
            Add(item.Corner0);
            Add(item.Corner1);
            Add(item.Corner2);
            Add(item.Corner3);
            var m = item.Transform;
            Add(m.M11);
            Add(m.M12);
            Add(m.M21);
            Add(m.M22);
            Add(m.M31);
            Add(m.M32);
            Add(item.Color);
            Add(item.Sort);
            Add(item.MaskBack);
            Add(item.MaskFront);
            Add(item.AlphaCutoff);
            Add(item.MaskBits);
            if (item.Line is { } line)
            {
                Add(line.Count);
                for (int i = 0; i < line.Count && i < line.Points.Length; i++)
                {
                    Add(line.Points[i]);
                }
                Add(line.StartWidth);
                Add(line.EndWidth);
                Add(line.StartColor);
                Add(line.EndColor);
                Add(line.TextureOffset);
                Add(line.TextureScale);
                Add(line.Loop ? 1 : 0);
            }
            switch (item.Payload)
            {
                case null:
                    return true;
                case UI.TextRun run:
                    foreach (char c in run.Chars)
                    {
                        Add(c);
                    }
                    AddIdentity(run.Font);
                    Add(run.FontSize);
                    Add(run.Bold ? 1 : 0);
                    Add(run.X);
                    Add(run.Y);
                    Add(run.Width);
                    Add(run.Height);
                    Add(run.Color);
                    return true;
                case UI.UIClip clip:
                    Add(clip.Enabled ? 1 : 0);
                    Add(clip.ScreenRect);
                    return true;
                default:
                    return false;
            }
        }
    }
}

/// <summary>Draws the frame. The desktop backend draws with the GPU; the headless backend records.</summary>
public interface IRenderBackend
{
    /// <summary>Draws one frame. The list (and its arrays) stays unchanged until the next frame is built, so a backend may also keep it and draw it later in the same frame.</summary>
    void Render(DrawList list);
}
