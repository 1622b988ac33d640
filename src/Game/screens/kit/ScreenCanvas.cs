using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.UI;

namespace Scenes.PublicScripts;

/// <summary>
/// Fits a screen's canvas to the window the kit's way and keeps its safe area. The canvas is scaled so that it is at
/// least the reference size (1920 × 1080 units, 1080 × 1920 in a portrait window) in both directions: a layout made
/// for the reference fits any window, and a window of another shape only adds room around it. The safe area is the
/// canvas less the kit's margins, no wider than the kit's widest aspect. Elements given a place for each shape
/// (<see cref="Arrange"/>) move when the window changes between landscape and portrait, and <see cref="ShapeChanged"/>
/// tells the screen's own code.
/// </summary>
public sealed class ScreenCanvas : Behaviour
{
    private readonly List<Arrangement> arrangements = new();
    private readonly List<(RectTransform rect, Vector2 design)> contained = new();
    private int fittedWidth = -1;
    private int fittedHeight = -1;

    public Canvas canvas = null!;

    /// <summary>The canvas less the kit's margins; a screen's regions are laid out in it.</summary>
    public RectTransform safeArea = null!;

    /// <summary>
    /// When true the canvas keeps the landscape reference in a portrait window too (a play's canvases: they lay out
    /// on the 16:9 play area, which stays landscape); the shape still follows the window.
    /// </summary>
    public bool landscapeReference;

    /// <summary>The shape the screen is laid out for now.</summary>
    public ScreenShape Shape { get; private set; }

    /// <summary>The canvas's size in canvas units for the window now.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Raised after the screen changed between landscape and portrait (and once when it is first fitted).</summary>
    public event Action<ScreenShape>? ShapeChanged;

    /// <summary>The shape of a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static ScreenShape ShapeOf(int width, int height) =>
        height > 0 && width < KitStyle.Current.layout.portraitBelowAspect * height ? ScreenShape.Portrait : ScreenShape.Landscape;

    /// <summary>Gives <paramref name="rect"/> a place for each shape; it takes the one for the shape now at once.</summary>
    public void Arrange(RectTransform rect, Place landscape, Place portrait)
    {
        ArgumentNullException.ThrowIfNull(rect);
        arrangements.Add(new Arrangement(rect, landscape, portrait));
        (Shape == ScreenShape.Portrait ? portrait : landscape).ApplyTo(rect);
    }

    /// <summary>
    /// Keeps <paramref name="rect"/> (a picture made for <paramref name="design"/> canvas units) whole in the safe area:
    /// scaled down, evenly, when the safe area is smaller than the design in either direction.
    /// </summary>
    public void Contain(RectTransform rect, Vector2 design)
    {
        ArgumentNullException.ThrowIfNull(rect);
        contained.Add((rect, design));
        Scale(rect, design);
    }

    private void Scale(RectTransform rect, Vector2 design)
    {
        var style = KitStyle.Current.layout;
        var room = Size - new Vector2(2f * style.safeMarginX, 2f * style.safeMarginY);
        float k = Math.Min(1f, Math.Min(room.X / Math.Max(1f, design.X - (2f * style.safeMarginX)), room.Y / Math.Max(1f, design.Y - (2f * style.safeMarginY))));
        rect.localScale = new Vector3(k, k, 1f);
    }

    protected override void Awake() => Fit(force: true);

    protected override void LateUpdate() => Fit(force: false);

    /// <summary>Sets the canvas's scaling and the safe area for the window now.</summary>
    public void Fit(bool force)
    {
        int w = Screen.width, h = Screen.height;
        if (!force && w == fittedWidth && h == fittedHeight)
        {
            return;
        }
        fittedWidth = w;
        fittedHeight = h;
        var style = KitStyle.Current.layout;
        var shape = ShapeOf(w, h);
        var reference = shape == ScreenShape.Portrait && !landscapeReference
            ? new Vector2(style.referenceHeight, style.referenceWidth)
            : new Vector2(style.referenceWidth, style.referenceHeight);
        if (canvas is not null)
        {
            canvas.referenceResolution = reference;
            // The smaller of the two scales: 0 follows the width, 1 the height.
            canvas.matchWidthOrHeight = w * reference.Y <= h * reference.X ? 0f : 1f;
            float scale = canvas.ComputeScale(Math.Max(1, w), Math.Max(1, h));
            Size = new Vector2(Math.Max(1, w) / scale, Math.Max(1, h) / scale);
        }
        if (safeArea is not null)
        {
            float width = Size.X - (2f * style.safeMarginX);
            float height = Size.Y - (2f * style.safeMarginY);
            float extra = Math.Max(0f, width - (style.maxAspect * height));
            float side = style.safeMarginX + (extra / 2f);
            Place.Margins(side, style.safeMarginY, side, style.safeMarginY).ApplyTo(safeArea);
        }
        foreach (var (rect, design) in contained)
        {
            if (Object.Alive(rect))
            {
                Scale(rect, design);
            }
        }
        bool changed = force || shape != Shape;
        Shape = shape;
        if (!changed)
        {
            return;
        }
        foreach (var a in arrangements)
        {
            if (Object.Alive(a.rect))
            {
                (shape == ScreenShape.Portrait ? a.portrait : a.landscape).ApplyTo(a.rect);
            }
        }
        ShapeChanged?.Invoke(shape);
    }

    private readonly record struct Arrangement(RectTransform rect, Place landscape, Place portrait);
}
