using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.SelectMusic;

/// <summary>
/// The song list's scroll view input as the list needs it: a drag that begins stops a snap under way (the finger
/// takes over) and the list never counts as at rest while held; a drag that ends, and every wheel notch, start a
/// snap that waits for the list to come to rest.
/// </summary>
public class ScrollViewEvents : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    public MusicListContent list = null!;

    /// <summary>True from the start of a drag of the list to its end.</summary>
    public bool dragging;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        list.StopRunningSnap();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        list.Rectify();
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (list.IsGliding)
        {
            // A glide under way gives way to the wheel; the snap after the wheel waits for rest.
            list.StopRunningSnap();
        }
        list.Rectify();
    }

    protected override void OnDisable() => dragging = false;
}
