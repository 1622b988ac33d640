namespace Framebeat.Engine.UI;

/// <summary>A button: its <see cref="onClick"/> is raised when the player presses and releases it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click. Holds one empty handler from construction.</summary>
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
    }
}
