namespace Framebeat.Engine.Animation;

/// <summary>One state of an animator: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        motion = clip;
    }

    public string name { get; }

    public AnimationClip? motion { get; set; }

    public float speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }
}

/// <summary>A transition: taken when every condition holds (and, with an exit time, once the source state has played that far).</summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<(string parameter, bool value)> conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    public AnimatorState destinationState { get; }

    /// <summary>When true the transition waits until the source's normalized time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; set; }

    /// <summary>Normalized time (1 = one play of the clip) at which an exit-time transition may be taken.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>
    /// Seconds over which the transition cross-fades: the source state keeps playing while every property that both
    /// clips animate blends from the source's value to the destination's. 0 (the default) switches at once.
    /// </summary>
    public float duration { get; set; }

    /// <summary>Whether an any-state transition may re-enter the state already playing.</summary>
    public bool canTransitionToSelf { get; set; }

    /// <summary>Requires bool parameter <paramref name="parameter"/> to be <paramref name="value"/>.</summary>
    public AnimatorStateTransition When(string parameter, bool value)
    {
        conditions.Add((parameter, value));
        return this;
    }

    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fades over <paramref name="seconds"/> (see <see cref="duration"/>).</summary>
    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = Math.Max(0f, seconds);
        return this;
    }
}

/// <summary>A state machine of clips driven by bool parameters. Shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();
    internal readonly Dictionary<string, bool> parameterDefaults = new(StringComparer.Ordinal);

    public AnimatorController(string name) => this.name = name;

    public string name { get; }

    public AnimatorState? defaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Declares a bool parameter with its starting value.</summary>
    public AnimatorController AddParameter(string parameter, bool defaultValue = false)
    {
        parameterDefaults[parameter] = defaultValue;
        return this;
    }

    /// <summary>Adds a state; the first one added is the default state.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip)
    {
        var s = new AnimatorState(stateName, clip);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition that can be taken from any state.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName) => states.Find(s => s.name == stateName);
}
