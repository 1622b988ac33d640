using System.Numerics;

namespace Framebeat.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Its rectangle covers the window and is measured in reference units: a
/// window of <see cref="referenceResolution"/> pixels has scale 1; other windows scale by width, by height, or a
/// blend of both (<see cref="matchWidthOrHeight"/>, 0 = width, 1 = height, blended in log space). Root canvases draw
/// over every camera in increasing <see cref="sortingOrder"/>; a canvas under another canvas is part of that one.
/// Canvas world units are screen pixels (origin bottom-left), as touches are.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortingOrderValue;
    internal int registration = -1;

    /// <summary>Root canvases draw in increasing order; the higher one receives hits first.</summary>
    public int sortingOrder
    {
        get => sortingOrderValue;
        set => sortingOrderValue = value;
    }

    /// <summary>The window size at which one canvas unit is one pixel.</summary>
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Pixels of a sprite's texture per canvas unit at a sprite's pixels-per-unit of this value.</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.destroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The topmost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.destroyed)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    protected override void Awake() => UIElement.EnsureRect(this);

    protected override void OnEnable() => UISystem.For(EngineRuntime.Current).Register(this);

    protected override void OnDisable() => UISystem.For(EngineRuntime.Current).Unregister(this);

    /// <summary>Fits the canvas rectangle to a window of the given size.</summary>
    internal void Fit(int width, int height)
    {
        var rt = rectTransform;
        float scale = ComputeScale(width, height);
        scaleFactor = scale;
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width / scale, height / scale);
        rt.anchoredPosition = new Vector2(width / 2f, height / 2f);
        rt.localScale = new Vector3(scale, scale, 1);
        rt.localRotation = Quaternion.Identity;
    }

    /// <summary>The scale for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScale(int width, int height)
    {
        var reference = referenceResolution;
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }
}
