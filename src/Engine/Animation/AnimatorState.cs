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

    /// <summary>
    /// When set, the end of the state's clip (not looping) writes the debug line "animation: &lt;controller&gt;
    /// &lt;state&gt; done", which tools and the window tests wait for instead of a fixed time.
    /// </summary>
    public bool logsEnd { get; set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }
}
