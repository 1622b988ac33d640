using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;

namespace Scenes.Gameplay;

/// <summary>
/// Things drawn once, almost transparent, while the play is built: the window draws a character at a size, or a sprite,
/// for the first time by making what it keeps for it (a glyph, a picture's place), and so what the play will show (the
/// combo's digits, a chart text, every note's pictures) is made then rather than in the frame that first shows it. The
/// object switches itself off after the frame it was drawn in.
/// </summary>
public sealed class DrawOnce : Behaviour
{
    /// <summary>The opacity things are drawn with: above nothing, so they are drawn, and below what an eye sees.</summary>
    public const float Opacity = 1f / 255f;

    private int lateUpdates;

    /// <summary>
    /// Draws <paramref name="characters"/> once in the font, size and style of <paramref name="like"/>, beside it; with
    /// <paramref name="ownCanvas"/> on a canvas of its own made like the canvas <paramref name="like"/> sits on (whose
    /// children are then only its own).
    /// </summary>
    public static DrawOnce? Text(Text? like, string characters, float? fontSize = null, bool ownCanvas = false)
    {
        if (like is null || string.IsNullOrEmpty(characters) || like.transform.parent is not { } parent)
        {
            return null;
        }
        GameObject? own = null;
        if (ownCanvas)
        {
            if (parent.GetComponent<Canvas>() is not { } model)
            {
                return null;
            }
            own = GameObject.Create<RectTransform>("Glyph Canvas");
            var canvas = own.AddComponent<Canvas>();
            canvas.sortingOrder = model.sortingOrder;
            canvas.referenceResolution = model.referenceResolution;
            canvas.matchWidthOrHeight = model.matchWidthOrHeight;
            canvas.referencePixelsPerUnit = model.referencePixelsPerUnit;
            parent = own.transform;
        }
        var go = GameObject.Create<RectTransform>("Glyphs of " + like.name);
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        var source = (RectTransform)like.transform;
        rect.anchorMin = source.anchorMin;
        rect.anchorMax = source.anchorMax;
        rect.anchoredPosition = source.anchoredPosition;
        rect.sizeDelta = source.sizeDelta;
        var label = go.AddComponent<Text>();
        label.font = like.font;
        label.fontSize = fontSize ?? like.fontSize;
        label.fontStyle = like.fontStyle;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        label.color = new Color(1, 1, 1, Opacity);
        label.text = characters;
        return (own ?? go).AddComponent<DrawOnce>();
    }

    /// <summary>Draws every sprite of <paramref name="sprites"/> once, at the world origin, under <paramref name="parent"/>.</summary>
    public static DrawOnce? Sprites(IEnumerable<Sprite> sprites, Transform parent)
    {
        var distinct = sprites.Distinct().ToArray();
        if (distinct.Length == 0)
        {
            return null;
        }
        var root = new GameObject("Sprites drawn once");
        root.transform.SetParent(parent, false);
        root.transform.position = Vector3.Zero;
        foreach (var sprite in distinct)
        {
            var go = new GameObject(sprite.name);
            go.transform.SetParent(root.transform, false);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            renderer.color = new Color(1, 1, 1, Opacity);
        }
        return root.AddComponent<DrawOnce>();
    }

    /// <summary>
    /// Draws <paramref name="sprite"/> once inside the sprite masks that cover <paramref name="sortingOrder"/> (a box's
    /// notes' band), so that the window's stencil state for those masks is made now.
    /// </summary>
    public static DrawOnce Masked(Sprite sprite, Transform parent, int sortingOrder)
    {
        var go = new GameObject("Masked sprite drawn once");
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = sortingOrder;
        renderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        renderer.color = new Color(1, 1, 1, Opacity);
        return go.AddComponent<DrawOnce>();
    }

    protected override void LateUpdate()
    {
        // The first late update comes before the first drawing; the second after it.
        if (++lateUpdates >= 2)
        {
            gameObject.SetActive(false);
        }
    }
}
