using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.SelectMusic;

/// <summary>The seek bar of the practice page: a press or a drag on it moves an end of the section.</summary>
public class PracticeSeekBar : Behaviour, IPointerDownHandler, IDragHandler
{
    public PracticePanel? panel;

    public void OnPointerDown(PointerEventData eventData) => Seek(eventData, true);

    public void OnDrag(PointerEventData eventData) => Seek(eventData, false);

    private void Seek(PointerEventData eventData, bool start)
    {
        var rect = (RectTransform)transform;
        if (panel is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.position, null, out var local))
        {
            return;
        }
        var r = rect.rect;
        panel.SeekTo(r.width > 0 ? (local.X - r.x) / r.width : 0f, start);
    }
}
