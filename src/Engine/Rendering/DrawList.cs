using System.Numerics;

namespace Framebeat.Engine.Rendering;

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
