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

/// <summary>A clip event: at <see cref="time"/> the animator calls <see cref="functionName"/> on its object's components.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public object? objectReferenceParameter;

    /// <summary>The clip that fired the event (set when it fires).</summary>
    public AnimationClip? clip { get; internal set; }

    /// <summary>Name of the clip that fired the event.</summary>
    public string clipName => clip?.name ?? "";

    /// <summary>The animator that fired the event.</summary>
    public Animator? animator { get; internal set; }
}

/// <summary>
/// A timed animation: curves over property paths of the object tree, and events. A curve is an
/// <see cref="AnimationCurve"/> or any function of the clip time in seconds.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<(string path, AnimatedProperty property, Func<float, float> curve)> curves = new();
    internal readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        isLooping = loop;
    }

    public string name { get; set; }

    /// <summary>Length in seconds.</summary>
    public float length { get; set; }

    public bool isLooping { get; set; }

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Animates <paramref name="property"/> of the object at <paramref name="path"/> (slash-separated child names; "" is the animator's object).</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add((path ?? "", property, curve));
        return this;
    }

    /// <summary>Animates <paramref name="property"/> along a keyframed curve.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return SetCurve(path, property, curve.Evaluate);
    }

    /// <summary>Adds an event; events are kept in time order.</summary>
    public AnimationClip AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        int i = events.FindLastIndex(e => e.time <= evt.time);
        events.Insert(i + 1, evt);
        return this;
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName, string stringParameter = "")
        => AddEvent(new AnimationEvent { time = time, functionName = functionName, stringParameter = stringParameter });

    /// <summary>
    /// Adds an event at a fraction of the clip's length (0 the start, 1 the end), so that the event keeps its place
    /// in the clip when the clip's length comes from configuration.
    /// </summary>
    public AnimationClip AddEventAtNormalizedTime(float normalizedTime, string functionName, string stringParameter = "")
        => AddEvent(normalizedTime * length, functionName, stringParameter);

    public override string ToString() => $"AnimationClip {name} ({length} s)";
}
