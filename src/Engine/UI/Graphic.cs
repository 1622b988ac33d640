using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.UI;

/// <summary>
/// Base of the visible UI elements. A graphic draws inside its <see cref="RectTransform"/> and, while
/// <see cref="raycastTarget"/> is set, receives hits there.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's colour (multiplied into its texture).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether hits inside the rectangle land on this element.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A second colour multiplied in by transitions (a button's tint); white when none is running.</summary>
    public Color tintColor { get; set; } = Color.white;

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{name} has no RectTransform.");

    /// <summary>The root canvas the element is drawn by, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    protected override void Awake() => UIElement.EnsureRect(this);

    /// <summary>Adds this frame's items.</summary>
    protected internal abstract void Emit(in UIDrawContext context, DrawList list);

    /// <summary>
    /// Whether a hit at a screen point inside the rectangle counts: canvas groups that do not block hits and
    /// hit-test filters on this object or above it can refuse it.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        bool checkGroups = true;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            bool stopGroups = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed)
                {
                    continue;
                }
                if (c is CanvasGroup g)
                {
                    if (!checkGroups || !g.isActiveAndEnabled)
                    {
                        continue;
                    }
                    if (!g.blocksRaycasts)
                    {
                        return false;
                    }
                    stopGroups |= g.ignoreParentGroups;
                }
                else if (c is ICanvasRaycastFilter filter)
                {
                    if (c is Behaviour b && !b.isActiveAndEnabled)
                    {
                        continue;
                    }
                    bool ok;
                    try
                    {
                        ok = filter.IsRaycastLocationValid(screenPoint, eventCamera);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                        ok = false;
                    }
                    if (!ok)
                    {
                        return false;
                    }
                }
            }
            if (stopGroups)
            {
                checkGroups = false;
            }
        }
        return true;
    }

    /// <summary>The final colour of this element's items.</summary>
    protected Color FinalColor(in UIDrawContext context)
    {
        var c = color * tintColor;
        return c with { a = c.a * context.Alpha };
    }

    /// <summary>Local-to-screen matrix of this element.</summary>
    protected Matrix4x4 LocalToScreen(in UIDrawContext context) => transform.localToWorldMatrix * context.WorldToScreen;

    /// <summary>Adds a textured quad covering local (x0, y0)–(x1, y1) that shows <paramref name="source"/> of <paramref name="texture"/>; nothing when fully transparent.</summary>
    protected void AddQuad(DrawList list, in UIDrawContext context, in Matrix4x4 localToScreen, Texture2D texture, Rect source, float x0, float y0, float x1, float y1, Color finalColor)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (finalColor.a <= 0)
        {
            return;
        }
        ref var item = ref list.AddItem();
        item.Kind = DrawKind.Sprite;
        item.Texture = texture;
        item.Source = source;
        item.Color = finalColor;
        item.Sort = context.Sort;
        item.Source0 = this;
        item.Sequence = list.ItemCount;
        SpriteRenderer.SetCorners(ref item, localToScreen, x0, y0, x1, y1, source.width, source.height, false, false);
    }
}
