namespace Framebeat.Engine.Animation;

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
