using System.Numerics;
using Framebeat.Engine.Rendering;

namespace Framebeat.Engine.Animation;

/// <summary>
/// How a clip curve reaches a property: resolves, once per animator, the object at the curve's path to a setter.
/// Ready-made bindings cover placement, colour, activity and enabled flags; <see cref="Custom{T}"/> covers the rest.
/// </summary>
public sealed class AnimatedProperty
{
    private readonly Func<GameObject, Action<float>?> resolve;

    private AnimatedProperty(string name, Func<GameObject, Action<float>?> resolve)
    {
        Name = name;
        this.resolve = resolve;
    }

    public string Name { get; }

    internal Action<float>? Bind(GameObject target) => resolve(target);

    public static AnimatedProperty LocalPositionX { get; } = Placement("localPosition.x", (t, v) => t.localPosition = t.localPosition with { X = v });
    public static AnimatedProperty LocalPositionY { get; } = Placement("localPosition.y", (t, v) => t.localPosition = t.localPosition with { Y = v });
    public static AnimatedProperty LocalPositionZ { get; } = Placement("localPosition.z", (t, v) => t.localPosition = t.localPosition with { Z = v });
    public static AnimatedProperty LocalScaleX { get; } = Placement("localScale.x", (t, v) => t.localScale = t.localScale with { X = v });
    public static AnimatedProperty LocalScaleY { get; } = Placement("localScale.y", (t, v) => t.localScale = t.localScale with { Y = v });
    public static AnimatedProperty LocalScaleZ { get; } = Placement("localScale.z", (t, v) => t.localScale = t.localScale with { Z = v });
    public static AnimatedProperty LocalEulerZ { get; } = Placement("localEulerAngles.z", (t, v) => t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f));

    /// <summary>Active flag of the object: values above 0.5 activate it.</summary>
    public static AnimatedProperty Active { get; } = new("m_IsActive", go => v => go.SetActive(v > 0.5f));

    public static AnimatedProperty SpriteColorR { get; } = Custom<SpriteRenderer>("SpriteRenderer.color.r", (s, v) => s.color = s.color with { r = v });
    public static AnimatedProperty SpriteColorG { get; } = Custom<SpriteRenderer>("SpriteRenderer.color.g", (s, v) => s.color = s.color with { g = v });
    public static AnimatedProperty SpriteColorB { get; } = Custom<SpriteRenderer>("SpriteRenderer.color.b", (s, v) => s.color = s.color with { b = v });
    public static AnimatedProperty SpriteColorA { get; } = Custom<SpriteRenderer>("SpriteRenderer.color.a", (s, v) => s.color = s.color with { a = v });

    /// <summary>Colour channels of the first UI graphic (image, text) on the object.</summary>
    public static AnimatedProperty GraphicColorR { get; } = Custom<UI.Graphic>("Graphic.color.r", (g, v) => g.color = g.color with { r = v });
    public static AnimatedProperty GraphicColorG { get; } = Custom<UI.Graphic>("Graphic.color.g", (g, v) => g.color = g.color with { g = v });
    public static AnimatedProperty GraphicColorB { get; } = Custom<UI.Graphic>("Graphic.color.b", (g, v) => g.color = g.color with { b = v });
    public static AnimatedProperty GraphicColorA { get; } = Custom<UI.Graphic>("Graphic.color.a", (g, v) => g.color = g.color with { a = v });

    /// <summary>Group alpha of the object's canvas group.</summary>
    public static AnimatedProperty CanvasGroupAlpha { get; } = Custom<UI.CanvasGroup>("CanvasGroup.alpha", (g, v) => g.alpha = v);

    /// <summary>Anchored position and size of a UI element (its <see cref="UI.RectTransform"/>).</summary>
    public static AnimatedProperty AnchoredPositionX { get; } = Rect("RectTransform.anchoredPosition.x", (r, v) => r.anchoredPosition = r.anchoredPosition with { X = v });
    public static AnimatedProperty AnchoredPositionY { get; } = Rect("RectTransform.anchoredPosition.y", (r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v });
    public static AnimatedProperty SizeDeltaX { get; } = Rect("RectTransform.sizeDelta.x", (r, v) => r.sizeDelta = r.sizeDelta with { X = v });
    public static AnimatedProperty SizeDeltaY { get; } = Rect("RectTransform.sizeDelta.y", (r, v) => r.sizeDelta = r.sizeDelta with { Y = v });

    /// <summary>Enabled flag of the first <typeparamref name="T"/> on the object: values above 0.5 enable it.</summary>
    public static AnimatedProperty Enabled<T>() where T : Behaviour => Custom<T>(typeof(T).Name + ".enabled", (b, v) => b.enabled = v > 0.5f);

    /// <summary>A property of the first <typeparamref name="T"/> on the object, set by <paramref name="set"/>.</summary>
    public static AnimatedProperty Custom<T>(string name, Action<T, float> set) where T : class
    {
        ArgumentNullException.ThrowIfNull(set);
        return new AnimatedProperty(name, go => go.GetComponent<T>() is { } c ? v => set(c, v) : null);
    }

    private static AnimatedProperty Placement(string name, Action<Transform, float> set) => new(name, go => v => set(go.transform, v));

    private static AnimatedProperty Rect(string name, Action<UI.RectTransform, float> set) =>
        new(name, go => go.transform is UI.RectTransform r ? v => set(r, v) : null);
}
