using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// Base of the interactive widgets: an interactable flag (also cleared by canvas groups above it that are not
/// interactable) and a colour-tint transition of its target graphic between normal, highlighted (pointer over),
/// pressed, selected and disabled, faded over <see cref="ColorBlock.fadeDuration"/> of unscaled time.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactableValue = true;
    private Color fadeFrom = Color.white;
    private Color fadeTo = Color.white;
    private float fadeElapsed;
    private float fadeLength;
    private bool fading;
    private SelectionState shownState = (SelectionState)(-1);

    /// <summary>The graphic tinted by the transition (usually the widget's background image).</summary>
    public Graphic? targetGraphic { get; set; }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Whether the widget reacts to the player.</summary>
    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue != value)
            {
                interactableValue = value;
                RefreshState(instant: false);
            }
        }
    }

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    /// <summary>True when the widget is interactable and no canvas group above it forbids interaction.</summary>
    public bool IsInteractable() => interactableValue && UIElement.GroupsAllowInteraction(transform);

    /// <summary>The state the widget shows now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (isPointerDown && isPointerInside)
            {
                return SelectionState.Pressed;
            }
            if (isPointerInside)
            {
                return SelectionState.Highlighted;
            }
            var es = UISystem.For(EngineRuntime.Current).EventSystem;
            return ReferenceEquals(es.currentSelectedGameObject, gameObject) ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        UIElement.EnsureRect(this);
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshState(instant: true);

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        fading = false;
        if (targetGraphic is not null)
        {
            targetGraphic.tintColor = Color.white;
        }
        shownState = (SelectionState)(-1);
    }

    protected override void Update()
    {
        // Canvas groups can change interactability without telling the widget.
        var state = currentSelectionState;
        if (state != shownState)
        {
            StartTransition(state, instant: false);
        }
        if (!fading || targetGraphic is null)
        {
            return;
        }
        fadeElapsed += Time.unscaledDeltaTime;
        float t = fadeLength <= 0 ? 1 : Math.Clamp(fadeElapsed / fadeLength, 0, 1);
        targetGraphic.tintColor = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1)
        {
            fading = false;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshState(instant: false);
    }

    private void RefreshState(bool instant)
    {
        if (gameObjectRef is null || !isActiveAndEnabled)
        {
            return;
        }
        StartTransition(currentSelectionState, instant);
    }

    private void StartTransition(SelectionState state, bool instant)
    {
        shownState = state;
        var g = targetGraphic;
        if (g is null || transition != Transition.ColorTint)
        {
            return;
        }
        var c = colors;
        var target = state switch
        {
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Selected => c.selectedColor,
            SelectionState.Disabled => c.disabledColor,
            _ => c.normalColor,
        };
        target = new Color(target.r * c.colorMultiplier, target.g * c.colorMultiplier, target.b * c.colorMultiplier, target.a * c.colorMultiplier);
        if (instant || c.fadeDuration <= 0)
        {
            g.tintColor = target;
            fading = false;
            return;
        }
        fadeFrom = g.tintColor;
        fadeTo = target;
        fadeElapsed = 0;
        fadeLength = c.fadeDuration;
        fading = true;
    }
}
