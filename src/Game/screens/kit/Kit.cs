using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.UI;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.PublicScripts;

/// <summary>
/// The screen kit: every screen of the game is built from these. <see cref="Screen"/> makes a screen's canvas (fitted
/// to any window, with its safe area and its focus layer); <see cref="Region"/> places a rectangle by anchors and
/// margins (<see cref="Place"/>); <see cref="Label"/>, <see cref="Button"/> and <see cref="Panel"/> make the one label,
/// button and panel of the game in a role's look from the kit's style (Config/Kit.json), buttons with their five states
/// and their focus ring and reachable by the keyboard and the gamepad. Every visible text goes through
/// <see cref="ScreenText"/>.
/// </summary>
public static class Kit
{
    /// <summary>The style of the run.</summary>
    public static KitStyle Style => KitStyle.Current;

    /// <summary>
    /// A screen's root: a canvas of <paramref name="order"/> (see <see cref="CanvasOrder"/>) fitted the kit's way, a group
    /// for its fades and input (transparent when <paramref name="hidden"/>), its safe area and its focus layer with
    /// <paramref name="back"/> as its Back; a state machine when <paramref name="clips"/> are given. A play's canvases keep
    /// the landscape reference (<paramref name="landscapeReference"/>) to lay out on the play area in any window.
    /// </summary>
    public static ScreenParts Screen(string name, int order, AnimatorController? clips = null, bool hidden = false, Action? back = null, bool landscapeReference = false)
    {
        var root = GameObject.Create<RectTransform>(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var group = root.AddComponent<CanvasGroup>();
        if (hidden)
        {
            group.alpha = 0f;
        }
        Animator? animator = null;
        if (clips is not null)
        {
            animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = clips;
        }
        var under = Region(root.transform, "Back", Place.Fill());
        var safe = Region(root.transform, "Safe Area", Place.Fill());
        var layout = root.AddComponent<ScreenCanvas>();
        layout.canvas = canvas;
        layout.safeArea = safe;
        layout.landscapeReference = landscapeReference;
        layout.Fit(force: true);
        var layer = root.AddComponent<FocusScope>();
        layer.onBack = back;
        return new ScreenParts { root = root, canvas = canvas, group = group, animator = animator, layout = layout, back = under, safe = safe, layer = layer };
    }

    /// <summary>A rectangle named <paramref name="name"/> under <paramref name="parent"/>, at <paramref name="place"/>.</summary>
    public static RectTransform Region(Transform parent, string name, Place place)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        place.ApplyTo(rect);
        return rect;
    }

    /// <summary>A label of <paramref name="role"/> at <paramref name="place"/> showing <paramref name="text"/> (through <see cref="ScreenText"/>).</summary>
    public static Text Label(Transform parent, string name, Place place, TextRole role, string? text = null, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Label(Region(parent, name, place), role, text, alignment);

    /// <summary>A label of <paramref name="role"/> filling <paramref name="rect"/>.</summary>
    public static Text Label(RectTransform rect, TextRole role, string? text = null, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Label(rect, Style.Text(role), text, alignment);

    /// <summary>
    /// A label in a look of its own at <paramref name="place"/> (a screen whose texts take their size and colour from
    /// its own configuration, such as a play's display).
    /// </summary>
    public static Text Label(Transform parent, string name, Place place, TextLook look, string? text = null, TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Label(Region(parent, name, place), look, text, alignment);

    /// <summary>A label in <paramref name="look"/> filling <paramref name="rect"/>.</summary>
    public static Text Label(RectTransform rect, TextLook look, string? text = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(look);
        var label = rect.gameObject.AddComponent<Text>();
        label.fontSize = look.size;
        label.color = look.color;
        label.fontStyle = look.bold ? FontStyle.Bold : FontStyle.Normal;
        label.lineSpacing = look.lineSpacing;
        label.alignment = alignment;
        label.supportRichText = false;
        label.raycastTarget = false;
        Fit(label, look.wrap, look.minSize);
        ScreenText.Set(label, text);
        return label;
    }

    /// <summary>Lets <paramref name="label"/> fit its rectangle: broken into lines when <paramref name="wrap"/>, and shrunk down to <paramref name="minSize"/>.</summary>
    public static void Fit(Text label, bool wrap, float minSize)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.minFontSize = minSize;
    }

    /// <summary>A panel of <paramref name="role"/> at <paramref name="place"/>.</summary>
    public static Image Panel(Transform parent, string name, Place place, PanelRole role, bool blocksPointer = false) =>
        Panel(Region(parent, name, place), role, blocksPointer);

    /// <summary>
    /// A panel of <paramref name="role"/> filling <paramref name="rect"/>; <paramref name="blocksPointer"/> makes it take the
    /// presses that land on it (a shade over a screen, a card that a press must not pass).
    /// </summary>
    public static Image Panel(RectTransform rect, PanelRole role, bool blocksPointer = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var look = Style.Panel(role);
        var image = rect.gameObject.AddComponent<Image>();
        if (look.radius > 0f)
        {
            ScreenArt.MakeRounded(image, look.radius, look.color);
        }
        else
        {
            image.color = look.color;
        }
        image.raycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A picture at <paramref name="place"/>; the whole picture in its rectangle, or its aspect kept when <paramref name="keepAspect"/>.</summary>
    public static Image Picture(Transform parent, string name, Place place, Sprite? sprite = null, bool keepAspect = true)
    {
        var image = Region(parent, name, place).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = keepAspect;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A button of <paramref name="role"/> at <paramref name="place"/> with <paramref name="label"/>; <paramref name="onClick"/> is added to its press.</summary>
    public static Button Button(Transform parent, string name, Place place, ButtonRole role, string? label, Action? onClick = null)
    {
        var button = Button(Region(parent, name, place), role, label);
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// Makes <paramref name="rect"/> a button of <paramref name="role"/>: its face, a label "Label" (when
    /// <paramref name="label"/> is not null), its states drawn by a <see cref="ControlSkin"/> and a <see cref="Focusable"/>
    /// with its ring.
    /// </summary>
    public static Button Button(RectTransform rect, ButtonRole role, string? label, bool focusable = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var look = Style.Button(role);
        var face = rect.gameObject.AddComponent<Image>();
        ScreenArt.MakeRounded(face, look.radius, look.face.normal);
        face.raycastTarget = true;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.transition = Transition.None;
        var text = label is null ? null : LabelIn(rect, look, label);
        Skin(button, look, face, text, focusable);
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button(RectTransform, ButtonRole, string)"/>, or null.</summary>
    public static Text? LabelOf(Selectable control) => control?.GetComponent<ControlSkin>()?.label;

    /// <summary>
    /// Gives <paramref name="control"/> the states of <paramref name="look"/> (drawn on <paramref name="face"/> and
    /// <paramref name="label"/>) and, when <paramref name="focusable"/>, makes it reachable by the keyboard and the
    /// gamepad (a control that is one of a group the focus reaches as a whole, such as a difficulty, is not).
    /// </summary>
    public static ControlSkin Skin(Selectable control, ButtonLook look, Image? face, Text? label, bool focusable = true)
    {
        ArgumentNullException.ThrowIfNull(control);
        control.transition = Transition.None;
        var skin = control.gameObject.AddComponent<ControlSkin>();
        skin.control = control;
        skin.look = look;
        skin.face = face;
        skin.label = label;
        if (focusable)
        {
            var focus = Focus((RectTransform)control.transform, control);
            focus.skin = skin;
            skin.focusable = focus;
        }
        return skin;
    }

    /// <summary>Makes <paramref name="rect"/> reachable by the keyboard and the gamepad, with a focus ring around it.</summary>
    public static Focusable Focus(RectTransform rect, Selectable? control = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ringLook = Style.focusRing;
        var ringRect = Region(rect, "FocusRing", Place.Fill(-ringLook.gap - ringLook.width));
        var ring = ringRect.gameObject.AddComponent<Image>();
        ring.sprite = ScreenArt.Ring;
        ring.type = ImageType.Sliced;
        ring.border = new Vector4(ScreenArt.PanelBorder);
        ring.pixelsPerUnitMultiplier = ScreenArt.RingThickness / Math.Max(0.5f, ringLook.width);
        ring.color = ringLook.color;
        ring.raycastTarget = false;
        ring.enabled = false;
        var focusable = rect.gameObject.AddComponent<Focusable>();
        focusable.control = control;
        focusable.ring = ring;
        return focusable;
    }

    /// <summary>Makes <paramref name="root"/> a focus layer of its own (a page, a panel over a screen) with <paramref name="back"/> as its Back.</summary>
    public static FocusScope Layer(GameObject root, Action? back, Focusable? first = null, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(root);
        var layer = root.AddComponent<FocusScope>();
        layer.onBack = back;
        layer.first = first;
        layer.order = order;
        return layer;
    }

    /// <summary>
    /// A slider laid out like a track: a rounded background, a fill from the start to the value and a round handle inside
    /// a handle area inset by the handle's radius (the area the pointer is mapped over), drawn in the Secondary look's
    /// states; when <paramref name="focusable"/> the keyboard and the gamepad reach it (Left and Right move it); a slider
    /// that is part of a row the focus reaches as a whole is not.
    /// </summary>
    public static T Slider<T>(RectTransform rect, float trackHeight, float handleSize, bool focusable = true) where T : Slider, new()
    {
        ArgumentNullException.ThrowIfNull(rect);
        var palette = Style.palette;
        var slider = rect.gameObject.AddComponent<T>();
        var background = Region(rect, "Track", new Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, trackHeight)));
        ScreenArt.MakeRounded(background.gameObject.AddComponent<Image>(), trackHeight / 2f, palette.track);
        var fillArea = Region(rect, "Fill Area", new Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, trackHeight)));
        var fillRect = Region(fillArea, "Fill", Place.Fill());
        ScreenArt.MakeRounded(fillRect.gameObject.AddComponent<Image>(), trackHeight / 2f, palette.accent).raycastTarget = false;
        var handleArea = Region(rect, "Handle Area", Place.Margins(handleSize / 2f, 0f, handleSize / 2f, 0f));
        // The slider stretches its handle over the handle area's height; the knob in it keeps its own size.
        var handle = Region(handleArea, "Handle", new Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(handleSize, 0f)));
        var knob = Region(handle, "Knob", Place.Center(new Vector2(handleSize, handleSize))).gameObject.AddComponent<Image>();
        knob.sprite = ScreenArt.Disc;
        knob.color = palette.knob;
        knob.raycastTarget = false;
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        slider.targetGraphic = knob;
        var skin = Skin(slider, Style.Button(ButtonRole.Secondary), null, null, focusable);
        if (skin.focusable is { } focus)
        {
            focus.axis = AdjustAxis.Horizontal;
        }
        return slider;
    }

    /// <summary>
    /// A vertical scrollbar at <paramref name="place"/>: it takes presses over its whole rectangle (make it at least the
    /// kit's smallest target wide) and is drawn as a slim track with its handle in the middle of it.
    /// </summary>
    public static Scrollbar Scrollbar(Transform parent, Place place)
    {
        var palette = Style.palette;
        var rect = Region(parent, "Scrollbar", place);
        rect.gameObject.AddComponent<Image>().color = Color.clear;
        var slim = new Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 0f));
        ScreenArt.MakeRounded(Region(rect, "Track", slim).gameObject.AddComponent<Image>(), 5f, palette.track).raycastTarget = false;
        var handle = Region(Region(rect, "Sliding Area", Place.Fill()), "Handle", Place.Fill());
        handle.gameObject.AddComponent<Image>().color = Color.clear;
        var line = ScreenArt.MakeRounded(Region(handle, "Line", slim).gameObject.AddComponent<Image>(), 5f, palette.dim);
        line.raycastTarget = false;
        var bar = rect.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.targetGraphic = line;
        bar.transition = Transition.None;
        bar.direction = ScrollbarDirection.BottomToTop;
        return bar;
    }

    /// <summary>The on/off indicator of a toggle: a pill whose fill and knob follow its value; it takes no pointer input and no focus.</summary>
    public static Slider Indicator(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var palette = Style.palette;
        float h = rect.sizeDelta.Y;
        var slider = rect.gameObject.AddComponent<Slider>();
        var background = Region(rect, "Track", Place.Fill());
        ScreenArt.MakeRounded(background.gameObject.AddComponent<Image>(), h / 2f, palette.track).raycastTarget = false;
        var fillArea = Region(rect, "Fill Area", Place.Fill());
        var fillRect = Region(fillArea, "Fill", Place.Fill());
        ScreenArt.MakeRounded(fillRect.gameObject.AddComponent<Image>(), h / 2f, palette.accent).raycastTarget = false;
        float knobSize = h - 12f;
        var handleArea = Region(rect, "Handle Area", Place.Margins((knobSize / 2f) + 6f, 0f, (knobSize / 2f) + 6f, 0f));
        var handle = Region(handleArea, "Handle", new Place(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(knobSize, 0f)));
        var knob = Region(handle, "Knob", Place.Center(new Vector2(knobSize, knobSize))).gameObject.AddComponent<Image>();
        knob.sprite = ScreenArt.Disc;
        knob.color = palette.knob;
        knob.raycastTarget = false;
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        slider.transition = Transition.None;
        slider.interactable = false;
        return slider;
    }

    /// <summary>The axis-aligned rectangle <paramref name="rect"/> covers on the screen (pixels, origin bottom-left).</summary>
    public static Rect WorldRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Text LabelIn(RectTransform rect, ButtonLook look, string label)
    {
        var text = Label(Region(rect, "Label", Place.Margins(16f, 4f, 16f, 4f)), TextRole.Label, label, TextAnchor.MiddleCenter);
        text.fontSize = look.labelSize;
        text.fontStyle = look.bold ? FontStyle.Bold : FontStyle.Normal;
        text.color = look.ink.normal;
        Fit(text, wrap: false, look.minLabelSize);
        return text;
    }
}
