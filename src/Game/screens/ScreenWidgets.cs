using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.PublicScripts;

/// <summary>The pieces the screens are built from in code: rectangles, labels, rounded cards, buttons, tracks and sliders.</summary>
public static class ScreenWidgets
{
    /// <summary>Tints of a card-like button: brighter under the pointer, brighter still while pressed.</summary>
    public static readonly ColorBlock CardTints = new(Color.white, new Color(1f, 1f, 1f, 1.7f), new Color(1f, 1f, 1f, 2.4f), Color.white, new Color(1f, 1f, 1f, 0.5f), 1f, 0.08f);

    /// <summary>Tints of a solid button.</summary>
    public static readonly ColorBlock ButtonTints = new(Color.white, new Color(1.15f, 1.15f, 1.15f, 1.35f), new Color(0.8f, 0.8f, 0.8f, 1.6f), Color.white, new Color(1f, 1f, 1f, 0.4f), 1f, 0.08f);

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A child filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
    {
        var rect = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.offsetMin = new Vector2(inset, inset);
        rect.offsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    /// <summary>A child anchored at the middle of its parent's right edge (pivot at its own right edge), <paramref name="right"/> units in.</summary>
    public static RectTransform Right(Transform parent, string name, float right, Vector2 size, float y = 0f) =>
        Rect(parent, name, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-right, y), size);

    public static Text Label(Transform parent, string name, string content, float size, Color color, TextAnchor alignment, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 box) =>
        Label(Rect(parent, name, anchorMin, anchorMax, pivot, position, box), content, size, color, alignment);

    /// <summary>A label filling <paramref name="rect"/>.</summary>
    public static Text Label(RectTransform rect, string content, float size, Color color, TextAnchor alignment)
    {
        var text = rect.gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }

    public static Image Panel(RectTransform rect, float radius, Color color, bool raycast = false)
    {
        var image = ScreenArt.MakeRounded(rect.gameObject.AddComponent<Image>(), radius, color);
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded button with a centred label; <paramref name="card"/> tints it like a card, else like a solid button.</summary>
    public static Button Button(RectTransform rect, string label, float fontSize, Color face, Color ink, bool card = false)
    {
        var image = Panel(rect, Math.Min(rect.sizeDelta.Y / 2f, 40f), face, raycast: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = card ? CardTints : ButtonTints;
        if (label.Length > 0)
        {
            Label(Fill(rect, "Label"), label, fontSize, ink, TextAnchor.MiddleCenter);
        }
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>, found also while the button is inactive.</summary>
    public static Text? LabelOf(Button button)
    {
        var texts = new List<Text>();
        button.gameObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Count > 0 ? texts[0] : null;
    }

    /// <summary>
    /// A slider laid out like a track: a rounded background, a fill from the start to the value and a round handle
    /// inside a handle area inset by the handle's radius (the area the pointer is mapped over).
    /// </summary>
    public static T Slider<T>(RectTransform rect, float trackHeight, float handleSize, Color track, Color fill, Color knob, float knobInset = 0f) where T : Slider, new()
    {
        var slider = rect.gameObject.AddComponent<T>();
        var background = Rect(rect, "Track", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, trackHeight));
        Panel(background, trackHeight / 2f, track, raycast: true);
        var fillArea = Rect(rect, "Fill Area", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, trackHeight));
        var fillRect = Fill(fillArea, "Fill");
        Panel(fillRect, trackHeight / 2f, fill);
        float inset = (handleSize / 2f) + knobInset;
        var handleArea = Rect(rect, "Handle Area", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        handleArea.offsetMin = new Vector2(inset, 0f);
        handleArea.offsetMax = new Vector2(-inset, 0f);
        // The slider stretches its handle over the handle area's height: the size is given as a difference to it.
        var handle = Rect(handleArea, "Handle", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(handleSize, handleSize - rect.sizeDelta.Y));
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.sprite = ScreenArt.Disc;
        handleImage.color = knob;
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.colors = ButtonTints;
        return slider;
    }

    /// <summary>The on/off indicator of a toggle: a pill whose fill and knob follow its value; it takes no pointer input.</summary>
    public static Slider Indicator(RectTransform rect, Color track, Color fill, Color knob)
    {
        float h = rect.sizeDelta.Y;
        var slider = Slider<Slider>(rect, h, h - 12f, track, fill, knob, knobInset: 6f);
        slider.transition = Transition.None;
        slider.targetGraphic = null;
        slider.interactable = false;
        var graphics = new List<Graphic>();
        rect.gameObject.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var graphic in graphics)
        {
            graphic.raycastTarget = false;
        }
        return slider;
    }
}
