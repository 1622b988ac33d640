using System.Numerics;
using System.Runtime.CompilerServices;
using Framebeat.Engine;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// The keyboard's and the gamepad's way through the menus, one per engine, run early in every frame after the pointer's
/// events: it reads the frame's <see cref="MenuAction"/>s, finds the topmost live <see cref="FocusScope"/> and acts
/// there. The layer's <see cref="FocusScope.onAction"/> sees each action first; then Back runs the layer's back,
/// Confirm presses the focused control, Tab and Shift+Tab move through the controls in reading order (wrapping), and
/// an arrow changes the focused control's value along its axis or moves the focus to the nearest control that way.
/// The focus ring shows while the player uses keys or a gamepad and hides when the pointer presses something. A
/// focused control inside a scroll view is scrolled into view. Nothing is allocated per frame.
/// </summary>
public sealed class FocusNavigator
{
    private static readonly ConditionalWeakTable<EngineRuntime, FocusNavigator> Navigators = new();

    private readonly EngineRuntime runtime;
    private readonly List<FocusScope> scopes = new();
    private readonly List<Focusable> candidates = new(64);
    private int shownCount;
    private FocusScope? top;
    private Focusable? focused;
    private bool ringVisible;
    private bool blockedLastStep;

    private FocusNavigator(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // After the UI's own step: the pointer's events of the frame come first.
        UISystem.For(runtime);
        runtime.AddSystem(FramePhase.EarlyUpdate, Step);
        // The dialogs of this engine are the kit's, and its keys reach them through the focus.
        KitDialog.Install(runtime);
        VolumeOverlay.For(runtime);
    }

    /// <summary>The navigator of <paramref name="runtime"/>, made on first use.</summary>
    public static FocusNavigator For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Navigators.GetValue(runtime, static r => new FocusNavigator(r));
    }

    /// <summary>The navigator of the current engine, or null when none was made.</summary>
    public static FocusNavigator? Current => Navigators.TryGetValue(EngineRuntime.Current, out var n) ? n : null;

    /// <summary>This frame's actions.</summary>
    public MenuInput Input { get; } = new();

    /// <summary>The control with the focus, or null.</summary>
    public Focusable? Focused => focused is not null && Object.Alive(focused) ? focused : null;

    /// <summary>The layer the keys act on now, or null.</summary>
    public FocusScope? Top => top is not null && Object.Alive(top) ? top : null;

    /// <summary>True while the focus ring is shown (the player is using keys or a gamepad).</summary>
    public bool RingVisible => ringVisible;

    /// <summary>When true (a key is being captured for a binding, a text is being typed), the navigator reads no actions.</summary>
    public bool Suspended { get; set; }

    /// <summary>Raised when the focus moves (to null too).</summary>
    public event Action<Focusable?>? FocusChanged;

    internal void Add(FocusScope scope)
    {
        scope.shownAt = ++shownCount;
        if (!scopes.Contains(scope))
        {
            scopes.Add(scope);
        }
    }

    internal void Remove(FocusScope scope)
    {
        scopes.Remove(scope);
        if (ReferenceEquals(top, scope))
        {
            top = null;
        }
    }

    /// <summary>Moves the focus to <paramref name="target"/> as a key would (the ring shows).</summary>
    public void Focus(Focusable? target, bool showRing = true)
    {
        if (showRing)
        {
            ringVisible = true;
        }
        SetFocus(target);
    }

    private void Step(EngineRuntime r)
    {
        Input.Poll(r.Input, (float)r.FrameTime.unscaledDeltaTime);
        if (PointerBegan(r.Input) is { } pressed)
        {
            SetRing(false);
            // A press on a control (or inside one) moves the focus there, without the ring.
            if (FocusableAt(pressed) is { } target)
            {
                SetFocus(target);
            }
        }
        var layer = FindTop();
        if (!ReferenceEquals(layer, top))
        {
            if (top is not null && Object.Alive(top) && focused is not null)
            {
                top.remembered = focused;
            }
            top = layer;
            SetFocus(layer is null ? null : Pick(layer));
        }
        else if (layer is not null && (focused is null || !Object.Alive(focused) || !focused.IsAvailable || !Inside(focused, layer)))
        {
            SetFocus(Pick(layer));
        }
        // A dialog, or a field being typed into, takes the keys: in its frames and in the frame after it (the key that
        // answered the dialog or ended the typing is not also a key for the screen under it).
        var dialogs = UISystem.For(r).Dialogs;
        bool blocked = (dialogs.IsOpen && (dialogs.canvas is not { } dialog || layer is null || !ReferenceEquals(dialog.gameObject, layer.gameObject))) || EditingText();
        bool skip = blocked || blockedLastStep;
        blockedLastStep = blocked;
        if (layer is null || Suspended || !Input.Any || skip)
        {
            return;
        }
        for (int i = 0; i <= (int)MenuAction.PageRight; i++)
        {
            var action = (MenuAction)i;
            if (!Input.Pressed(action))
            {
                continue;
            }
            Act(layer, action);
            if (!ReferenceEquals(FindTop(), layer))
            {
                // The action opened or closed a layer: the rest of the frame's actions wait for it.
                return;
            }
        }
    }

    private void Act(FocusScope layer, MenuAction action)
    {
        if (action is not (MenuAction.Back or MenuAction.Pause))
        {
            SetRing(true);
        }
        if (layer.onAction?.Invoke(action) == true)
        {
            return;
        }
        var f = Focused;
        switch (action)
        {
            case MenuAction.Back:
                layer.onBack?.Invoke();
                break;
            case MenuAction.Confirm:
                f?.Activate();
                break;
            case MenuAction.Next:
                MoveInOrder(layer, 1);
                break;
            case MenuAction.Previous:
                MoveInOrder(layer, -1);
                break;
            case MenuAction.Up or MenuAction.Down or MenuAction.Left or MenuAction.Right:
                bool vertical = action is MenuAction.Up or MenuAction.Down;
                int step = action is MenuAction.Up or MenuAction.Left ? -1 : 1;
                if (f is not null && f.axis == (vertical ? AdjustAxis.Vertical : AdjustAxis.Horizontal) && f.Adjust(step))
                {
                    break;
                }
                MoveToward(layer, action);
                break;
        }
    }

    /// <summary>The topmost live layer: the highest order, of equal ones the last shown.</summary>
    private FocusScope? FindTop()
    {
        FocusScope? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!Object.Alive(s) || !s.IsLive)
            {
                continue;
            }
            int order = s.EffectiveOrder;
            if (best is null || order > bestOrder || (order == bestOrder && s.shownAt > best.shownAt))
            {
                best = s;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>The control to focus in a layer that comes to the top: the one it had, its first, or the first in reading order.</summary>
    private Focusable? Pick(FocusScope layer)
    {
        if (layer.remembered is { } kept && Object.Alive(kept) && kept.IsAvailable && Inside(kept, layer))
        {
            return kept;
        }
        if (layer.first is { } first && Object.Alive(first) && first.IsAvailable)
        {
            return first;
        }
        Gather(layer);
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>The layer's controls, in reading order: top to bottom, then left to right.</summary>
    private void Gather(FocusScope layer)
    {
        candidates.Clear();
        layer.Collect(candidates);
        // Insertion sort: the lists are short and a sort with a comparison delegate would allocate.
        for (int i = 1; i < candidates.Count; i++)
        {
            var item = candidates[i];
            var key = item.ScreenRect;
            int j = i - 1;
            while (j >= 0 && Before(key, candidates[j].ScreenRect))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = item;
        }
    }

    /// <summary>Reading order: a rectangle whose top is clearly higher comes first; on one row, the left one.</summary>
    private static bool Before(Rect a, Rect b)
    {
        float rowTolerance = Math.Min(a.height, b.height) * 0.5f;
        if (MathF.Abs(a.yMax - b.yMax) > rowTolerance)
        {
            return a.yMax > b.yMax;
        }
        return a.xMin < b.xMin;
    }

    private void MoveInOrder(FocusScope layer, int step)
    {
        Gather(layer);
        if (candidates.Count == 0)
        {
            return;
        }
        int at = focused is null ? -1 : candidates.IndexOf(focused);
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        SetFocus(candidates[next]);
    }

    /// <summary>Moves the focus to the nearest control in the direction of <paramref name="action"/>; it stays when there is none.</summary>
    private void MoveToward(FocusScope layer, MenuAction action)
    {
        Gather(layer);
        if (candidates.Count == 0)
        {
            return;
        }
        if (focused is null || !candidates.Contains(focused))
        {
            SetFocus(candidates[0]);
            return;
        }
        var from = focused.ScreenRect;
        // Screen pixels have y up.
        var direction = action switch
        {
            MenuAction.Up => new Vector2(0f, 1f),
            MenuAction.Down => new Vector2(0f, -1f),
            MenuAction.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        Focusable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, focused))
            {
                continue;
            }
            float score = Score(from, c.ScreenRect, direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null)
        {
            SetFocus(best);
        }
    }

    /// <summary>
    /// How far <paramref name="to"/> lies from <paramref name="from"/> in <paramref name="direction"/>: the gap along it
    /// plus twice the gap across it (0 where the two overlap across); infinite when it does not lie that way: its middle
    /// is not past <paramref name="from"/>'s edge on that side, or its near edge does not lie beyond
    /// <paramref name="from"/>'s (a tall control beside this one is not "above" it because it reaches higher).
    /// </summary>
    internal static float Score(Rect from, Rect to, Vector2 direction)
    {
        var c0 = from.center;
        var c1 = to.center;
        var edge = c0 + new Vector2(direction.X * from.width / 2f, direction.Y * from.height / 2f);
        float along = Vector2.Dot(c1 - c0, direction);
        bool beyond = direction.X > 0f ? to.xMin > from.xMin
            : direction.X < 0f ? to.xMax < from.xMax
            : direction.Y > 0f ? to.yMin > from.yMin
            : to.yMax < from.yMax;
        if (!beyond || Vector2.Dot(c1 - edge, direction) <= 0f)
        {
            return float.MaxValue;
        }
        float across;
        if (direction.X != 0f)
        {
            across = Math.Max(0f, Math.Max(to.yMin - from.yMax, from.yMin - to.yMax));
        }
        else
        {
            across = Math.Max(0f, Math.Max(to.xMin - from.xMax, from.xMin - to.xMax));
        }
        return along + (2f * across);
    }

    private void SetFocus(Focusable? target)
    {
        if (ReferenceEquals(target, focused) && (target is null || Object.Alive(target)))
        {
            target?.ShowRing(ringVisible);
            return;
        }
        if (focused is not null && Object.Alive(focused))
        {
            focused.ShowRing(false);
        }
        focused = target;
        if (target is not null)
        {
            target.ShowRing(ringVisible);
            if (top is not null)
            {
                top.remembered = target;
            }
            if (ringVisible)
            {
                Reveal(target);
            }
        }
        FocusChanged?.Invoke(target);
    }

    private void SetRing(bool visible)
    {
        if (ringVisible == visible)
        {
            return;
        }
        ringVisible = visible;
        if (focused is not null && Object.Alive(focused))
        {
            focused.ShowRing(visible);
            if (visible)
            {
                Reveal(focused);
            }
        }
    }

    /// <summary>Scrolls the scroll view the control sits in so that the control is in sight.</summary>
    private static void Reveal(Focusable target)
    {
        var scroll = target.GetComponentInParent<ScrollRect>();
        if (scroll?.content is not { } content || !scroll.vertical)
        {
            return;
        }
        var view = scroll.viewport ?? (RectTransform)scroll.transform;
        Span<Vector3> v = stackalloc Vector3[4];
        view.GetWorldCorners(v);
        var item = target.ScreenRect;
        float viewTop = MathF.Max(v[1].Y, v[2].Y), viewBottom = MathF.Min(v[0].Y, v[3].Y);
        float shift = 0f;
        if (item.yMax > viewTop)
        {
            shift = item.yMax - viewTop;
        }
        else if (item.yMin < viewBottom)
        {
            shift = item.yMin - viewBottom;
        }
        if (shift == 0f)
        {
            return;
        }
        // Screen pixels to the content's units: the content's world scale.
        var scale = content.lossyScale.Y;
        scroll.StopMovement();
        float room = Math.Max(0f, content.rect.height - view.rect.height);
        var position = content.anchoredPosition;
        position.Y = Math.Clamp(position.Y - (shift / (scale == 0f ? 1f : scale)), 0f, room);
        content.anchoredPosition = position;
    }

    private static bool Inside(Focusable f, FocusScope layer)
    {
        for (var t = f.transform; t is not null; t = t.parent)
        {
            var scope = t.gameObject.GetComponent<FocusScope>();
            if (scope is not null && scope.isActiveAndEnabled)
            {
                return ReferenceEquals(scope, layer);
            }
        }
        return false;
    }

    /// <summary>Where a pointer went down this frame (the first one), or null.</summary>
    private static Vector2? PointerBegan(InputSystem input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].phase == TouchPhase.Began && !touches[i].playOnly)
            {
                return touches[i].position;
            }
        }
        return null;
    }

    /// <summary>The control under <paramref name="point"/>: the nearest focusable at or above what a press there hits.</summary>
    private Focusable? FocusableAt(Vector2 point)
    {
        var hit = UISystem.For(runtime).Raycast(point);
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Focusable>() is { isActiveAndEnabled: true } f)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>True while an input field is being typed into: its keys are its own.</summary>
    internal static bool EditingText()
        => EventSystem.current.currentSelectedGameObject is { } selected && selected.GetComponent<InputField>() is { isFocused: true };
}
