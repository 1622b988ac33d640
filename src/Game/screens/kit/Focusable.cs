using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// A control that the keyboard and the gamepad can reach: the focus moves to it with Tab and the arrows, Confirm
/// presses it, and the arrows of its <see cref="axis"/> change its value. While it has the focus and the player is
/// using keys, its ring shows. A press of the pointer on it moves the focus there too (without the ring).
/// </summary>
public sealed class Focusable : Behaviour
{
    /// <summary>The control that Confirm presses and whose interactable flag the focus honours.</summary>
    public Selectable? control;

    /// <summary>What Confirm does instead of pressing <see cref="control"/>.</summary>
    public Action? onActivate;

    /// <summary>The arrows that change the value rather than move the focus.</summary>
    public AdjustAxis axis;

    /// <summary>Changes the value by one step, −1 (left, up) or +1 (right, down); false when there is nothing to change.</summary>
    public Func<int, bool>? onAdjust;

    /// <summary>The ring drawn around the control while it has the focus.</summary>
    public Image? ring;

    /// <summary>Drawn pressed for a moment after Confirm pressed it.</summary>
    public ControlSkin? skin;

    /// <summary>True while this control has the focus.</summary>
    public bool IsFocused => FocusNavigator.Current?.Focused == this;

    /// <summary>True when the focus may rest here: active, enabled, interactable and with a rectangle on the screen.</summary>
    public bool IsAvailable
    {
        get
        {
            if (!isActiveAndEnabled || (control is not null && (!control.isActiveAndEnabled || !control.IsInteractable())))
            {
                return false;
            }
            var r = ((RectTransform)transform).rect;
            return r.width > 0f && r.height > 0f;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform)
        {
            gameObject.AddComponent<RectTransform>();
        }
        ShowRing(false);
    }

    protected override void OnDisable() => ShowRing(false);

    /// <summary>Presses the control (or runs <see cref="onActivate"/>).</summary>
    public void Activate()
    {
        skin?.Flash();
        if (onActivate is not null)
        {
            onActivate();
            return;
        }
        switch (control)
        {
            case Button button when button.IsInteractable():
                button.onClick.Invoke();
                break;
            case InputField field when field.IsInteractable():
                EventSystem.current.SetSelectedGameObject(field.gameObject);
                break;
            case Slider slider:
                Adjust(1);
                break;
        }
    }

    /// <summary>Changes the value by one step in <paramref name="direction"/>; false when nothing changed.</summary>
    public bool Adjust(int direction)
    {
        if (onAdjust is not null)
        {
            return onAdjust(direction);
        }
        if (control is Slider slider && slider.IsInteractable())
        {
            float before = slider.value;
            float range = slider.maxValue - slider.minValue;
            float step = slider.wholeNumbers ? Math.Max(1f, MathF.Round(range / 20f)) : range / 20f;
            slider.value = Math.Clamp(before + (direction * step), slider.minValue, slider.maxValue);
            return slider.value != before;
        }
        return false;
    }

    /// <summary>The control's rectangle on the screen (pixels, origin bottom-left).</summary>
    public Rect ScreenRect => Kit.WorldRect((RectTransform)transform);

    /// <summary>Shows or hides the focus ring.</summary>
    internal void ShowRing(bool shown)
    {
        if (ring is not null && ring.enabled != shown)
        {
            ring.enabled = shown;
        }
    }
}
