namespace Framebeat.Engine.Animation;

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
