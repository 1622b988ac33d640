using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// A layer the focus moves within: a screen, a page over it, a dialog, the pause screen. The keyboard and the
/// gamepad act on the topmost live layer only (the one of the highest <see cref="order"/>; of equal ones the last
/// shown), so a page over a screen takes the keys until it closes and the screen's focus comes back where it was.
/// A layer is live while its object is active and no canvas group above it turns its input off. The focus moves
/// over the <see cref="Focusable"/>s under it, leaving out those under a layer of their own.
/// </summary>
public sealed class FocusScope : Behaviour
{
    private FocusNavigator? navigator;

    /// <summary>Higher layers take the keys first; the root canvas's sorting order unless set.</summary>
    public int order;

    /// <summary>What Back (Esc, the gamepad's B) does here; nothing when null.</summary>
    public Action? onBack;

    /// <summary>
    /// Sees every action first; true when it dealt with it (a screen's own keys: a title's start, song selection's
    /// difficulty shoulders).
    /// </summary>
    public Func<MenuAction, bool>? onAction;

    /// <summary>The control focused when the layer comes to the top, unless one there had it before.</summary>
    public Focusable? first;

    /// <summary>The control that last had the focus in this layer.</summary>
    internal Focusable? remembered;

    /// <summary>When the layer was last shown (later ones lie over earlier ones of the same order).</summary>
    internal int shownAt;

    /// <summary>True while the layer can take keys: active and with its input on.</summary>
    public bool IsLive
    {
        get
        {
            if (!isActiveAndEnabled)
            {
                return false;
            }
            for (var t = transform; t is not null; t = t.parent)
            {
                var comps = t.gameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                    {
                        if (!g.interactable || !g.blocksRaycasts)
                        {
                            return false;
                        }
                        if (g.ignoreParentGroups)
                        {
                            return true;
                        }
                    }
                }
            }
            return true;
        }
    }

    protected override void OnEnable()
    {
        navigator = FocusNavigator.For(EngineRuntime.Current);
        navigator.Add(this);
    }

    protected override void OnDisable() => navigator?.Remove(this);

    /// <summary>The layer's sorting: its own order, or its root canvas's.</summary>
    internal int EffectiveOrder
    {
        get
        {
            if (order != 0)
            {
                return order;
            }
            var canvas = GetComponentInParent<Canvas>();
            return canvas is null ? 0 : canvas.rootCanvas.sortingOrder;
        }
    }

    /// <summary>Adds the focusable controls under this layer, in tree order, to <paramref name="into"/>.</summary>
    internal void Collect(List<Focusable> into) => Collect(transform, into, root: true);

    private void Collect(Transform t, List<Focusable> into, bool root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!root && comps[i] is FocusScope { isActiveAndEnabled: true })
            {
                return;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Focusable f && f.IsAvailable)
            {
                into.Add(f);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], into, root: false);
        }
    }
}
