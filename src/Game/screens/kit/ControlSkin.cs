using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// Draws a control in its state with its role's look: the face's and the label's colours of normal, hovered (the
/// pointer is over it), pressed, focused (it has the keyboard's focus and the ring shows) and disabled, faded over the
/// look's time, and a slight shrink while pressed. A press made with Confirm shows as pressed for a moment.
/// </summary>
public sealed class ControlSkin : Behaviour
{
    /// <summary>Seconds a press made with a key shows.</summary>
    public const float FlashTime = 0.12f;

    public Selectable control = null!;
    public ButtonLook look = new();
    public Image? face;

    /// <summary>The label drawn in the look's ink; null (or <see cref="keepInk"/>) leaves its colour to the screen.</summary>
    public Text? label;

    /// <summary>When true the screen colours the label itself (a difficulty's level, a state shown in colour).</summary>
    public bool keepInk;

    public Focusable? focusable;

    private ControlState shown = (ControlState)(-1);
    private Framebeat.Engine.Rendering.Color faceFrom;
    private Framebeat.Engine.Rendering.Color inkFrom;
    private float fadeAt;
    private bool fading;
    private float flash;
    private Vector3 restScale = Vector3.One;
    private bool scaled;

    /// <summary>The state shown now.</summary>
    public ControlState State => shown;

    /// <summary>The state the control is in, from its interactable flag, the pointer and the focus.</summary>
    public ControlState Current
    {
        get
        {
            if (control is null || !control.IsInteractable())
            {
                return ControlState.Disabled;
            }
            var s = control.currentSelectionState;
            if (s == SelectionState.Pressed || flash > 0f)
            {
                return ControlState.Pressed;
            }
            if (s == SelectionState.Highlighted)
            {
                return ControlState.Hovered;
            }
            if (focusable is not null && focusable.IsFocused && FocusNavigator.Current is { RingVisible: true })
            {
                return ControlState.Focused;
            }
            return ControlState.Normal;
        }
    }

    /// <summary>Shows the pressed state for a moment (a press made with a key or a gamepad).</summary>
    public void Flash() => flash = FlashTime;

    protected override void OnEnable()
    {
        shown = (ControlState)(-1);
        Apply(instant: true);
    }

    protected override void OnDisable()
    {
        flash = 0f;
        if (scaled)
        {
            transform.localScale = restScale;
            scaled = false;
        }
    }

    protected override void LateUpdate()
    {
        if (flash > 0f)
        {
            flash -= Time.unscaledDeltaTime;
        }
        Apply(instant: false);
    }

    private void Apply(bool instant)
    {
        var state = Current;
        if (state != shown)
        {
            shown = state;
            faceFrom = face?.color ?? default;
            inkFrom = label?.color ?? default;
            fadeAt = 0f;
            fading = !instant && look.fade > 0f;
            bool pressed = state == ControlState.Pressed;
            if (pressed != scaled)
            {
                if (pressed)
                {
                    restScale = transform.localScale;
                    transform.localScale = restScale * look.pressedScale;
                }
                else
                {
                    transform.localScale = restScale;
                }
                scaled = pressed;
            }
            if (!fading)
            {
                Paint(1f);
            }
            return;
        }
        if (fading)
        {
            fadeAt += Time.unscaledDeltaTime;
            float t = Math.Clamp(fadeAt / look.fade, 0f, 1f);
            Paint(t);
            fading = t < 1f;
        }
    }

    private void Paint(float t)
    {
        if (face is not null)
        {
            var to = look.face.Of(shown);
            face.color = t >= 1f ? to : Framebeat.Engine.Rendering.Color.Lerp(faceFrom, to, t);
        }
        if (label is not null && !keepInk)
        {
            var to = look.ink.Of(shown);
            label.color = t >= 1f ? to : Framebeat.Engine.Rendering.Color.Lerp(inkFrom, to, t);
        }
    }
}
