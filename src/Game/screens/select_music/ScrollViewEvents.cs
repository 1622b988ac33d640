using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.SelectMusic;

/// <summary>
/// The input of the song list's scroll view (and of the scrollbar shown beside it) as the list needs it: a drag that
/// begins stops a snap under way (the finger takes over) and the list never counts as at rest while held; a drag
/// that ends, a press that is let go and every wheel notch start a snap that waits for the list to come to rest.
/// </summary>
public class ScrollViewEvents : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler, IPointerUpHandler
{
    public MusicListContent list = null!;

    /// <summary>True from the start of a drag of the list to its end.</summary>
    public bool dragging;

    public void OnBeginDrag(PointerEventData eventData)
    {
        Hold(true);
        list.StopRunningSnap();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Hold(false);
        list.Rectify();
    }

    public void OnPointerUp(PointerEventData eventData) => list.Rectify();

    public void OnScroll(PointerEventData eventData)
    {
        if (list.IsGliding)
        {
            // A glide under way gives way to the wheel; the snap after the wheel waits for rest.
            list.StopRunningSnap();
        }
        list.Rectify();
    }

    protected override void OnDisable() => Hold(false);

    private void Hold(bool held)
    {
        if (dragging != held)
        {
            dragging = held;
            list.holds += held ? 1 : -1;
        }
    }
}
