namespace Framebeat.Engine.Animation;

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
