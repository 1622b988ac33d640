namespace Framebeat.Engine.Rendering;

/// <summary>A backend that keeps a copy of the last frame's draw list, for tests and headless runs.</summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly DrawList copy = new();

    /// <summary>A copy of the last list handed over.</summary>
    public DrawList LastFrame => copy;

    /// <summary>Number of frames drawn.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>When false, nothing is copied (benchmarks measure the engine without the copy).</summary>
    public bool KeepCopy { get; set; } = true;

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        FramesRendered++;
        if (!KeepCopy)
        {
            return;
        }
        copy.Clear();
        // The copy keeps the list's room, so that it grows when the list was given room, not in the frame that first fills it.
        copy.Reserve(list.Items.Length);
        copy.ScreenWidth = list.ScreenWidth;
        copy.ScreenHeight = list.ScreenHeight;
        copy.FrameCount = list.FrameCount;
        foreach (ref readonly var item in list.ItemSpan)
        {
            copy.AddItem() = item;
        }
        foreach (ref readonly var mask in list.MaskSpan)
        {
            copy.AddMask() = mask;
        }
        foreach (ref readonly var pass in list.PassSpan)
        {
            copy.AddPass() = pass;
        }
    }
}
