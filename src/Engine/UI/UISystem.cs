/*
 * Keeps each engine's list of canvases and walks their element trees for two purposes: emitting
 * draw items and finding what lies under a point. Step and AppendOverlay are the two per-frame
 * entries, and both refit the canvases first. Drawing, Raycast and the Canvases property then call
 * Order, which rebuilds one shared sorted buffer. EmitNode and RaycastNode recurse in the same
 * parent-before-child order, so the last graphic hit is also the last one drawn. World positions
 * have y up while draw items have y down, so drawing flips y and hit testing does not.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// The UI of one engine: its root canvases, the event system, the default font and the dialog layer. It fits
/// the canvases to the window and dispatches touches early in every frame (before Start and Update), and
/// appends the canvases' items to the overlay pass when the frame is drawn.
/// </summary>
public sealed class UISystem : IOverlayDrawer
{
    /// <summary>
    /// Keys are held weakly, so an entry here does not keep its engine alive, even though the
    /// UISystem value refers back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineRuntime, UISystem> Systems = new();

    private readonly EngineRuntime runtime;
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Scratch buffer reused between calls; only the first orderedCount entries are meaningful, and
    /// only until the next Order.
    /// </summary>
    private Canvas[] ordered = new Canvas[8];
    private int orderedCount;
    private int nextRegistration;
    private DialogLayer? dialogs;

    /// <summary>
    /// Hooks the new UI into both drawing and the early update, so constructing a second one for
    /// the same engine would draw and step everything twice; For prevents that.
    /// </summary>
    private UISystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        EventSystem = new EventSystem(this);
        runtime.Rendering.AddOverlay(this);
        runtime.AddSystem(FramePhase.EarlyUpdate, Step);
    }

    /// <summary>The UI of <paramref name="runtime"/>, made on first use.</summary>
    public static UISystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Systems.GetValue(runtime, static r => new UISystem(r));
    }

    /// <summary>The UI of the current engine.</summary>
    public static UISystem Current => For(EngineRuntime.Current);

    public EngineRuntime Runtime => runtime;

    public EventSystem EventSystem { get; }

    /// <summary>The font of texts that name none. The desktop backend sets its real font; headless runs measure with a fixed advance.</summary>
    public IFont DefaultFont { get; set; } = FixedAdvanceFont.Default;

    /// <summary>The in-game modal dialog layer, made on first use.</summary>
    public DialogLayer Dialogs => dialogs ??= new DialogLayer(this);

    /// <summary>
    /// Reads the field, because asking the Dialogs property would create the layer.
    /// </summary>
    internal bool HasDialogs => dialogs is not null;

    /// <summary>Enabled root canvases in drawing order (lowest sorting order first).</summary>
    public ReadOnlySpan<Canvas> Canvases
    {
        get
        {
            Order();
            // The span looks into the shared buffer, which a later Order may overwrite, so use it
            // at once and do not store it.
            return ordered.AsSpan(0, orderedCount);
        }
    }

    /// <summary>
    /// A repeated call changes nothing. A canvas that was unregistered and comes back gets a new,
    /// higher number, so it moves above others of equal sorting order.
    /// </summary>
    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.registration = nextRegistration++;
            canvases.Add(c);
            c.Fit(runtime.Display.Width, runtime.Display.Height);
        }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// Fitting comes first so that touches are tested against the current window size.
    /// </summary>
    private void Step(EngineRuntime r)
    {
        FitCanvases();
        EventSystem.Process();
        dialogs?.ProcessKeys();
    }

    private void FitCanvases()
    {
        int w = runtime.Display.Width, h = runtime.Display.Height;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Inactive canvases are fitted too, so only destroyed and nested ones are skipped.
            if (!c.destroyed && c.isRootCanvas)
            {
                c.Fit(w, h);
            }
        }
    }

    /// <summary>Root canvases sorted by sorting order, then by the order they were enabled (insertion sort, no allocation).</summary>
    private void Order()
    {
        if (ordered.Length < canvases.Count)
        {
            ordered = new Canvas[canvases.Count * 2];
        }
        orderedCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are left out because EmitNode and RaycastNode reach them through
            // their root's children.
            if (c.destroyed || !c.isActiveAndEnabled || !c.isRootCanvas)
            {
                continue;
            }
            // Shifts later canvases up to open a slot. With sorting orders 5, 0, 5 registered in
            // that turn, the buffer becomes 5, then 0 5, then 0 5 5 with the newest last.
            int j = orderedCount - 1;
            while (j >= 0 && Before(c, ordered[j]))
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = c;
            orderedCount++;
        }
        // Clears leftovers from a longer earlier result so the buffer does not keep dropped
        // canvases alive. Entries are filled from the front, so the first null ends them.
        for (int i = orderedCount; i < ordered.Length && ordered[i] is not null; i++)
        {
            ordered[i] = null!;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.registration < b.registration;

    // ----- drawing -----

    void IOverlayDrawer.AppendOverlay(DrawList list)
    {
        // Fits again because the window or the canvases may have changed since Step ran.
        FitCanvases();
        Order();
        // Maps y to ScreenHeight - y under the row-vector convention: at height 720, y 100 becomes
        // 620.
        var flip = new Matrix4x4(
            1, 0, 0, 0,
            0, -1, 0, 0,
            0, 0, 1, 0,
            0, list.ScreenHeight, 0, 1);
        for (int i = 0; i < orderedCount; i++)
        {
            var canvas = ordered[i];
            var context = new UIDrawContext(flip, 1f, new SortKey(canvas.sortingOrder, 0), canvas);
            EmitNode(canvas.transform, list, context, null, list.ScreenHeight);
        }
    }

    /// <summary>
    /// Emits one element and then its subtree; clip is the clip in force around it, or null. An
    /// inactive element ends the branch.
    /// </summary>
    private static void EmitNode(Transform t, DrawList list, UIDrawContext context, UIClip? clip, int screenHeight)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchyCached)
        {
            return;
        }
        var comps = go.components;
        float alpha = context.Alpha;
        RectMask2D? mask = null;
        Graphic? graphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    // With an inherited alpha of 0.5, a group of 0.5 gives 0.25, or 0.5 when it
                    // ignores its parents.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.isActiveAndEnabled:
                    mask = m;
                    break;
                case Graphic gr when gr.isActiveAndEnabled:
                    graphic ??= gr;
                    break;
            }
        }
        // The context is this call's own copy, so the new alpha reaches the children but not the
        // siblings.
        if (alpha != context.Alpha)
        {
            context = new UIDrawContext(context.WorldToScreen, alpha, context.Sort, context.Canvas);
        }
        var innerClip = clip;
        if (mask is not null)
        {
            var wr = mask.worldRect;
            // The upper edge becomes the rectangle's y: at height 720, a mask with y 100 and
            // height 50 starts at 720 - 150 = 570.
            var sr = new Rect(wr.x, screenHeight - wr.yMax, wr.width, wr.height);
            if (clip is { Enabled: true })
            {
                sr = Intersect(sr, clip.ScreenRect);
            }
            mask.enter.ScreenRect = sr;
            AddClip(list, context, mask.enter, mask);
            innerClip = mask.enter;
        }
        // Zero alpha skips only this graphic; children are still visited, since a group that
        // ignores its parents can be visible again.
        if (graphic is not null && alpha > 0)
        {
            // A failing graphic must not stop the walk, or the exit clip below would never be
            // added and the mask would affect later elements.
            try
            {
                graphic.Emit(context, list);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            EmitNode(children[i], list, context, innerClip, screenHeight);
        }
        if (mask is not null)
        {
            // Puts back the surrounding clip, or turns clipping off when there was none.
            mask.exit.Enabled = clip is { Enabled: true };
            mask.exit.ScreenRect = clip?.ScreenRect ?? default;
            AddClip(list, context, mask.exit, mask);
        }
    }

    private static void AddClip(DrawList list, in UIDrawContext context, UIClip clip, Component source)
    {
        ref var item = ref list.AddItem();
        item.Kind = DrawKind.Custom;
        item.Payload = clip;
        item.Sort = context.Sort;
        item.Source0 = source;
        item.Sequence = list.ItemCount;
        item.Color = Color.white;
        var r = clip.ScreenRect;
        // Corners run bottom-left, top-left, top-right, bottom-right; with y down, yMax is the
        // bottom edge.
        item.Corner0 = new Vector2(r.xMin, r.yMax);
        item.Corner1 = new Vector2(r.xMin, r.yMin);
        item.Corner2 = new Vector2(r.xMax, r.yMin);
        item.Corner3 = new Vector2(r.xMax, r.yMax);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Clamping gives rectangles that do not meet a zero size: spans 0 to 10 and 20 to 30 yield
        // x 20 and width 0, not -10.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ----- hit testing -----

    /// <summary>
    /// The topmost graphic that accepts a hit at <paramref name="screenPoint"/> (pixels, origin bottom-left):
    /// canvases from the highest sorting order down, and within a canvas the element drawn last. Null when none.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Order();
        for (int i = orderedCount - 1; i >= 0; i--)
        {
            Graphic? hit = null;
            RaycastNode(ordered[i].transform, screenPoint, true, ref hit);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Walks in drawing order and lets each later hit replace the earlier one, so children beat
    /// parents and later siblings beat earlier ones.
    /// </summary>
    private static void RaycastNode(Transform t, Vector2 p, bool insideClip, ref Graphic? hit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchyCached)
        {
            return;
        }
        var comps = go.components;
        Graphic? graphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectMask2D m when m.isActiveAndEnabled:
                    if (insideClip && !m.worldRect.Contains(p))
                    {
                        insideClip = false;
                    }
                    break;
                case Graphic gr when gr.isActiveAndEnabled:
                    graphic ??= gr;
                    break;
            }
        }
        // Runs after the whole component loop, so a mask also limits the graphic on its own
        // element, whichever component comes first.
        if (insideClip && graphic is not null && graphic.raycastTarget
            && RectTransformUtility.RectangleContainsScreenPoint(graphic.rectTransform, p)
            && graphic.Raycast(p, null))
        {
            hit = graphic;
        }
        if (!insideClip)
        {
            // Nothing below a mask that excludes the point can be hit.
            return;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            RaycastNode(children[i], p, insideClip, ref hit);
        }
    }
}
