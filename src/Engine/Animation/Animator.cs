using System.Collections.Concurrent;
using System.Reflection;

namespace Framebeat.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each frame, after LateUpdate, it takes the first
/// transition whose conditions hold (transitions are instant), advances the state's clip by the frame's game
/// time, applies the clip's curves and fires the clip events passed, calling the named operation on every
/// component of the object that has it (with no argument, the <see cref="AnimationEvent"/>, or its string,
/// float or int parameter).
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Receivers = new();

    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private Bindings bound = new();
    private Bindings fading = new();
    private readonly List<int> fadeMatch = new();
    private readonly List<bool> fadeMatched = new();
    private readonly List<Component> receivers = new();
    private AnimatorController? controller;
    private AnimatorState? state;
    private float stateTime;
    private bool entered;
    private AnimatorState? fadeState;
    private float fadeStateTime;
    private float fadeDuration;
    private float fadeElapsed;
    internal int animatorSlot = -1;

    /// <summary>The setters a state's clip resolved to on this object, with their curves and what they animate.</summary>
    private sealed class Bindings
    {
        public readonly List<Action<float>> setters = new();
        public readonly List<Func<float, float>> curves = new();
        public readonly List<(string path, AnimatedProperty property)> keys = new();

        public int Count => setters.Count;

        public void Clear()
        {
            setters.Clear();
            curves.Clear();
            keys.Clear();
        }

        public int IndexOf(string path, AnimatedProperty property)
        {
            for (int i = 0; i < keys.Count; i++)
            {
                if (ReferenceEquals(keys[i].property, property) && keys[i].path == path)
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>The state machine; setting it starts its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            parameters.Clear();
            if (value is not null)
            {
                foreach (var (k, v) in value.parameterDefaults)
                {
                    parameters[k] = v;
                }
            }
            EndFade();
            EnterState(value?.defaultState, 0);
        }
    }

    /// <summary>Playback speed multiplier.</summary>
    public float speed { get; set; } = 1f;

    public void SetBool(string name, bool value)
    {
        if (controller is not null && !controller.parameterDefaults.ContainsKey(name))
        {
            Debug.LogWarning($"Animator on {this.name}: parameter '{name}' does not exist.");
        }
        parameters[name] = value;
    }

    public bool GetBool(string name) => parameters.TryGetValue(name, out var v) && v;

    /// <summary>Switches to a state by name at a normalized time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            Debug.LogWarning($"Animator on {name}: state '{stateName}' does not exist.");
            return;
        }
        EndFade();
        EnterState(s, normalizedTime * (s.motion?.length ?? 0));
    }

    /// <summary>True while a transition cross-fades from the previous state.</summary>
    public bool IsInTransition(int layerIndex = 0)
    {
        _ = layerIndex;
        return fadeState is not null;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        _ = layerIndex;
        float len = state?.motion?.length ?? 0;
        return new AnimatorStateInfo(state?.name ?? "", len > 0 ? stateTime / len : 0, len, state?.speed ?? 1);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (tests and tools; the frame loop calls it every frame).</summary>
    public void Advance(float deltaTime)
    {
        if (controller is null || state is null)
        {
            return;
        }
        TakeTransition();
        var clip = state.motion;
        if (clip is null)
        {
            if (fadeState is not null)
            {
                AdvanceFade(deltaTime);
                ApplyFade(0f);
            }
            return;
        }
        bool justEntered = entered;
        float previous = entered ? -1f : stateTime;
        if (!entered)
        {
            stateTime += deltaTime * speed * state.speed;
        }
        entered = false;
        float len = clip.length;
        float sampleTime;
        if (clip.isLooping && len > 0)
        {
            FireEventsLooping(clip, previous, stateTime, len);
            sampleTime = stateTime % len;
        }
        else
        {
            float now = len > 0 ? Math.Min(stateTime, len) : stateTime;
            float before = len > 0 ? Math.Min(previous, len) : previous;
            if (now > before || previous < 0)
            {
                FireEvents(clip, before, now);
                if (state.logsEnd && len > 0 && before < len && now >= len)
                {
                    Debug.Log($"animation: {controller.name} {state.name} done");
                }
            }
            sampleTime = now;
        }
        if (fadeState is not null && state?.motion == clip)
        {
            if (!justEntered)
            {
                AdvanceFade(deltaTime);
            }
            ApplyFade(sampleTime);
            return;
        }
        Apply(sampleTime);
    }

    private void AdvanceFade(float deltaTime)
    {
        fadeStateTime += deltaTime * speed * (fadeState?.speed ?? 1f);
        fadeElapsed += deltaTime * speed;
    }

    /// <summary>Applies the current state's values blended with the fading state's, and ends the fade when it is complete.</summary>
    private void ApplyFade(float sampleTime)
    {
        float w = fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        float fadeSample = SampleTime(fadeState!.motion, fadeStateTime);
        for (int i = 0; i < bound.Count; i++)
        {
            ApplyBlended(i, sampleTime, fadeMatch[i], fadeSample, w);
        }
        for (int j = 0; j < fading.Count; j++)
        {
            if (!fadeMatched[j])
            {
                Invoke(fading.setters[j], fading.curves[j], fadeSample);
            }
        }
        if (w >= 1f)
        {
            EndFade();
        }
    }

    private void ApplyBlended(int i, float sampleTime, int match, float fadeSample, float w)
    {
        try
        {
            float v = bound.curves[i](sampleTime);
            if (match >= 0 && w < 1f)
            {
                float from = fading.curves[match](fadeSample);
                v = from + ((v - from) * w);
            }
            bound.setters[i](v);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Invoke(Action<float> setter, Func<float, float> curve, float t)
    {
        try
        {
            setter(curve(t));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static float SampleTime(AnimationClip? clip, float time)
    {
        if (clip is null)
        {
            return 0f;
        }
        float len = clip.length;
        if (len <= 0)
        {
            return time;
        }
        return clip.isLooping ? time % len : Math.Min(time, len);
    }

    private void EndFade()
    {
        fadeState = null;
        fading.Clear();
        fadeMatch.Clear();
        fadeMatched.Clear();
        fadeElapsed = 0;
        fadeDuration = 0;
    }

    protected override void OnEnable() => EngineRuntime.Current.Animators.Add(this);

    protected override void OnDisable() => EngineRuntime.Current.Animators.Remove(this);

    private void TakeTransition()
    {
        var c = controller!;
        float len = state!.motion?.length ?? 0;
        float normalized = len > 0 ? stateTime / len : 1;
        foreach (var t in c.anyStateTransitions)
        {
            if ((t.canTransitionToSelf || !ReferenceEquals(t.destinationState, state)) && Holds(t, normalized))
            {
                Transition(t);
                return;
            }
        }
        foreach (var t in state.transitions)
        {
            if (Holds(t, normalized))
            {
                Transition(t);
                return;
            }
        }
    }

    private void Transition(AnimatorStateTransition t)
    {
        EndFade();
        if (t.duration > 0 && bound.Count > 0 && state is not null)
        {
            // The source keeps playing under the destination for the fade; its bindings move aside.
            (fading, bound) = (bound, fading);
            fadeState = state;
            fadeStateTime = stateTime;
            fadeDuration = t.duration;
            fadeElapsed = 0;
        }
        EnterState(t.destinationState, 0);
        if (fadeState is null)
        {
            return;
        }
        for (int j = 0; j < fading.Count; j++)
        {
            fadeMatched.Add(false);
        }
        for (int i = 0; i < bound.Count; i++)
        {
            int j = fading.IndexOf(bound.keys[i].path, bound.keys[i].property);
            fadeMatch.Add(j);
            if (j >= 0)
            {
                fadeMatched[j] = true;
            }
        }
    }

    private bool Holds(AnimatorStateTransition t, float normalized)
    {
        if (t.hasExitTime && normalized < t.exitTime)
        {
            return false;
        }
        if (!t.hasExitTime && t.conditions.Count == 0)
        {
            return false;
        }
        foreach (var (p, v) in t.conditions)
        {
            if (GetBool(p) != v)
            {
                return false;
            }
        }
        return true;
    }

    private void EnterState(AnimatorState? next, float time)
    {
        state = next;
        stateTime = time;
        entered = true;
        bound.Clear();
        var clip = next?.motion;
        if (clip is null || gameObjectRef is null)
        {
            return;
        }
        foreach (var (path, property, curve) in clip.curves)
        {
            var target = path.Length == 0 ? transform : transform.Find(path);
            if (target is null)
            {
                Debug.LogWarning($"Animator on {name}: clip {clip.name} animates missing object '{path}'.");
                continue;
            }
            var setter = property.Bind(target.gameObject);
            if (setter is null)
            {
                Debug.LogWarning($"Animator on {name}: clip {clip.name} animates {property.Name}, which '{path}' does not have.");
                continue;
            }
            bound.setters.Add(setter);
            bound.curves.Add(curve);
            bound.keys.Add((path, property));
        }
    }

    private void Apply(float t)
    {
        for (int i = 0; i < bound.Count; i++)
        {
            Invoke(bound.setters[i], bound.curves[i], t);
        }
    }

    private void FireEventsLooping(AnimationClip clip, float previous, float now, float len)
    {
        // Occurrences of each event at e.time + k × len, for every k, that lie in (previous, now].
        var events = clip.events;
        if (events.Count == 0)
        {
            return;
        }
        int k = previous < 0 ? 0 : (int)MathF.Floor(previous / len);
        for (; k * len <= now; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float at = e.time + k * len;
                if (at > previous && at <= now && !(k > 0 && e.time >= len))
                {
                    Dispatch(clip, e);
                    if (!ReferenceEquals(state?.motion, clip) || destroyed)
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>Fires the events with from &lt; time ≤ to (from = −1 includes time 0).</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time > from && e.time <= to)
            {
                Dispatch(clip, e);
                if (!ReferenceEquals(state?.motion, clip) || destroyed)
                {
                    return; // the event changed the state
                }
            }
        }
    }

    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        e.clip = clip;
        e.animator = this;
        receivers.Clear();
        receivers.AddRange(gameObject.Components);
        bool received = false;
        foreach (var c in receivers)
        {
            if (c.destroyed || c is Behaviour { enabled: false })
            {
                continue;
            }
            var method = Receivers.GetOrAdd((c.GetType(), e.functionName), static key => FindReceiver(key.Item1, key.Item2));
            if (method is null)
            {
                continue;
            }
            received = true;
            var ps = method.GetParameters();
            object?[]? args = ps.Length == 0 ? null : [ArgumentFor(ps[0].ParameterType, e)];
            try
            {
                method.Invoke(c, args);
            }
            catch (TargetInvocationException tie)
            {
                Debug.LogException(tie.InnerException ?? tie);
            }
        }
        if (!received)
        {
            Debug.LogError($"Clip event '{e.functionName}' of clip {clip.name} on {name} has no receiver.");
        }
    }

    private static object? ArgumentFor(Type t, AnimationEvent e) =>
        t == typeof(AnimationEvent) ? e :
        t == typeof(string) ? e.stringParameter :
        t == typeof(float) ? e.floatParameter :
        t == typeof(int) ? e.intParameter :
        e.objectReferenceParameter;

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? best = null;
        for (var t = type; t is not null && best is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(AnimationEvent) || ps[0].ParameterType == typeof(string)
                    || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int) || !ps[0].ParameterType.IsValueType)))
                {
                    // Prefer the form that takes the event.
                    if (best is null || (ps.Length == 1 && ps[0].ParameterType == typeof(AnimationEvent)))
                    {
                        best = m;
                    }
                }
            }
        }
        return best;
    }
}
