using System.Numerics;
using Framebeat.Engine.Input;

namespace Framebeat.Engine.UI;

/// <summary>
/// Turns the frame's touches (the mouse's left button is finger 0 of its touch source) into UI events on the
/// topmost element that accepts the hit, across canvases in sorting order:
/// enter and exit as the pointer moves over elements (a lifted finger exits what it was over), down and up,
/// a click when the pointer is lifted over the element it pressed, and begin-drag, drag, end-drag once it moves
/// more than <see cref="pixelDragThreshold"/> pixels from where it went down. Each event goes to the nearest
/// object at or above the hit that has an enabled handler for it. Pressing selects the pressed element
/// (or clears the selection).
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem ui;
    private PointerEventData[] pointers = new PointerEventData[10];
    private int pointerCount;
    private GameObject? selected;
    private readonly PointerEventData wheel = new() { pointerId = -2 };
    private readonly PointerEventData hover = new() { pointerId = -3, hovering = true };

    internal EventSystem(UISystem ui)
    {
        this.ui = ui;
        for (int i = 0; i < pointers.Length; i++)
        {
            pointers[i] = new PointerEventData();
        }
    }

    /// <summary>The event system of the current engine.</summary>
    public static EventSystem current => UISystem.Current.EventSystem;

    /// <summary>Distance in pixels a pointer must move from its press before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>When false, touches reach no UI element.</summary>
    public bool touchesEnabled { get; set; } = true;

    /// <summary>
    /// The mouse wheel as the backend reports it once per frame: the pointer position (pixels, origin
    /// bottom-left) and the movement in notches. The event system sends it to the nearest scroll handler under
    /// the pointer and clears it.
    /// </summary>
    public void SetWheel(Vector2 position, Vector2 notches)
    {
        wheel.position = position;
        wheel.scrollDelta += notches;
    }

    /// <summary>The selected element (an input field being edited), or null.</summary>
    public GameObject? currentSelectedGameObject => selected is not null && Object.Alive(selected) ? selected : null;

    /// <summary>True while a pointer is over a UI element that accepts hits (any pointer when <paramref name="pointerId"/> is -1).</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        for (int i = 0; i < pointerCount; i++)
        {
            var p = pointers[i];
            if ((pointerId < 0 || p.pointerId == pointerId) && p.pointerCurrentRaycast is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Selects an element: the previous selection receives deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        if (ReferenceEquals(selected, target))
        {
            return;
        }
        var old = selected;
        selected = target;
        if (old is not null && Object.Alive(old))
        {
            Execute<IDeselectHandler, object?>(old, null, static (h, _) => h.OnDeselect());
        }
        if (target is not null)
        {
            Execute<ISelectHandler, object?>(target, null, static (h, _) => h.OnSelect());
        }
    }

    /// <summary>
    /// The object that receives <typeparamref name="T"/> for a hit on <paramref name="start"/>: it or its nearest
    /// ancestor with an enabled handler (a widget that is not interactable does not count).
    /// </summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchyCached)
        {
            return false;
        }
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A widget that is not interactable leaves presses, clicks and drags to the elements above it.
            if (comps[i] is T && !comps[i].destroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled)
                && (comps[i] is not Selectable s || s.IsInteractable()))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sends an event to every enabled handler on <paramref name="target"/>; true when one was found.</summary>
    public static bool Execute<T, TArg>(GameObject? target, TArg arg, Action<T, TArg> call) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        if (target is null || !Object.Alive(target))
        {
            return false;
        }
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && !comps[i].destroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled))
            {
                any = true;
                try
                {
                    call(handler, arg);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        return any;
    }

    /// <summary>Sends an event to the nearest handler at or above <paramref name="start"/>; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null)
        {
            Execute(target, data, call);
        }
        return target;
    }

    // ----- the frame's processing -----

    internal void Process()
    {
        var input = ui.Runtime.Input;
        var touches = input.Touches;
        for (int i = 0; i < pointerCount; i++)
        {
            pointers[i].active = false;
        }
        ProcessHover(input, touches);
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            if (touch.playOnly)
            {
                continue;
            }
            var data = GetPointer(touch.fingerId);
            data.active = true;
            ProcessTouch(data, touch);
        }
        if (wheel.scrollDelta != Vector2.Zero)
        {
            var target = touchesEnabled ? ui.Raycast(wheel.position)?.gameObject : null;
            wheel.used = false;
            ExecuteHierarchy<IScrollHandler>(target, wheel, static (h, d) => h.OnScroll(d));
            wheel.scrollDelta = Vector2.Zero;
        }
        // Pointers whose finger vanished without an end are released without a click.
        for (int i = pointerCount - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (!p.active)
            {
                Release(p, false);
                RemovePointer(i);
            }
        }
    }

    /// <summary>
    /// The mouse pointer with no button down: it enters and exits the elements it passes over (hover). While any
    /// finger or the pressed mouse is down it is over nothing, so that the pressed pointer's own enter and exit count.
    /// </summary>
    private void ProcessHover(InputSystem input, ReadOnlySpan<Touch> touches)
    {
        bool pressed = false;
        for (int i = 0; i < touches.Length && !pressed; i++)
        {
            pressed = !touches[i].playOnly;
        }
        GameObject? hit = null;
        if (input.MousePresent && !pressed && touchesEnabled)
        {
            hover.delta = input.MousePosition - hover.position;
            hover.position = input.MousePosition;
            hit = ui.Raycast(hover.position)?.gameObject;
        }
        hover.pointerCurrentRaycast = hit;
        HandleEnterExit(hover, hit);
    }

    /// <summary>The element the mouse pointer hovers over with no button down, or null.</summary>
    public GameObject? hoveredGameObject => hover.pointerEnter is { } h && Object.Alive(h) ? h : null;

    private PointerEventData GetPointer(int id)
    {
        for (int i = 0; i < pointerCount; i++)
        {
            if (pointers[i].pointerId == id)
            {
                return pointers[i];
            }
        }
        if (pointerCount == pointers.Length)
        {
            Array.Resize(ref pointers, pointers.Length * 2);
            for (int i = pointerCount; i < pointers.Length; i++)
            {
                pointers[i] = new PointerEventData();
            }
        }
        var data = pointers[pointerCount++];
        Reset(data);
        data.pointerId = id;
        return data;
    }

    private void RemovePointer(int index)
    {
        var removed = pointers[index];
        pointers[index] = pointers[pointerCount - 1];
        pointers[pointerCount - 1] = removed;
        pointerCount--;
        Reset(removed);
    }

    private static void Reset(PointerEventData d)
    {
        d.pointerId = -1;
        d.position = d.delta = d.pressPosition = Vector2.Zero;
        d.pointerCurrentRaycast = d.pointerEnter = d.pointerPress = d.rawPointerPress = d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
        d.used = false;
        d.clickCount = 0;
        d.active = false;
    }

    private void ProcessTouch(PointerEventData data, in Touch touch)
    {
        bool began = touch.phase == TouchPhase.Began;
        bool ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        data.delta = began ? Vector2.Zero : touch.position - data.position;
        data.position = touch.position;
        var hitGraphic = touchesEnabled ? ui.Raycast(touch.position) : null;
        var hit = hitGraphic?.gameObject;
        data.pointerCurrentRaycast = hit;

        if (began)
        {
            Press(data, hit);
        }
        HandleEnterExit(data, hit);
        if (!ended)
        {
            HandleDrag(data);
            return;
        }
        Release(data, touch.phase == TouchPhase.Ended);
        // A lifted finger leaves whatever it was over.
        HandleEnterExit(data, null);
        int index = Array.IndexOf(pointers, data, 0, pointerCount);
        if (index >= 0)
        {
            RemovePointer(index);
        }
    }

    private void Press(PointerEventData data, GameObject? hit)
    {
        data.used = false;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.pressPosition = data.position;
        // Pressing selects what handles selection, and deselects anything else.
        var selectable = GetEventHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectable, selected))
        {
            SetSelectedGameObject(selectable);
        }
        var pressed = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        pressed ??= GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.time;
        if (pressed is not null && ReferenceEquals(pressed, data.pointerPress) && now - data.clickTime < 0.3f)
        {
            data.clickCount++;
        }
        else
        {
            data.clickCount = 1;
        }
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = hit;
        data.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler, PointerEventData>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void HandleDrag(PointerEventData data)
    {
        var drag = data.pointerDrag;
        if (drag is null || !Object.Alive(drag))
        {
            return;
        }
        if (!data.dragging)
        {
            if ((data.position - data.pressPosition).LengthSquared() < pixelDragThreshold * pixelDragThreshold)
            {
                return;
            }
            Execute<IBeginDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnBeginDrag(d));
            data.dragging = true;
        }
        // A drag that starts on another element than the pressed one cancels the press (no click).
        if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, drag))
        {
            Execute<IPointerUpHandler, PointerEventData>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        Execute<IDragHandler, PointerEventData>(drag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, bool mayClick)
    {
        var press = data.pointerPress;
        if (press is not null)
        {
            Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = GetEventHandler<IPointerClickHandler>(data.pointerCurrentRaycast);
            if (mayClick && data.eligibleForClick && ReferenceEquals(press, clickTarget))
            {
                Execute<IPointerClickHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerClick(d));
            }
        }
        if (data.dragging && data.pointerDrag is not null)
        {
            if (mayClick)
            {
                ExecuteHierarchy<IDropHandler>(data.pointerCurrentRaycast, data, static (h, d) => h.OnDrop(d));
            }
            Execute<IEndDragHandler, PointerEventData>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
    }

    /// <summary>Moves the pointer's hover to <paramref name="hit"/>: exit for the objects left, enter for the objects entered (below their common ancestor).</summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? hit)
    {
        var old = data.pointerEnter;
        if (old is not null && !Object.Alive(old))
        {
            old = null;
            data.pointerEnter = null;
        }
        if (ReferenceEquals(old, hit))
        {
            return;
        }
        var common = CommonAncestor(old, hit);
        for (var t = old?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            Execute<IPointerExitHandler, PointerEventData>(t.gameObject, data, static (h, d) => h.OnPointerExit(d));
        }
        data.pointerEnter = hit;
        for (var t = hit?.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            Execute<IPointerEnterHandler, PointerEventData>(t.gameObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var t = a.transform; t is not null; t = t.parent)
        {
            if (b.transform.IsChildOf(t))
            {
                return t.gameObject;
            }
        }
        return null;
    }
}
