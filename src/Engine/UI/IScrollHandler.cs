namespace Framebeat.Engine.UI;

public interface IScrollHandler : IEventSystemHandler
{
    /// <summary><see cref="PointerEventData.scrollDelta"/> holds the wheel movement (positive y: away from the player, scrolling up).</summary>
    void OnScroll(PointerEventData eventData);
}
