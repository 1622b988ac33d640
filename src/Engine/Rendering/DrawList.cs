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
}
