using System.Collections.Concurrent;
using System.Reflection;
using Framebeat.Engine.Input;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.Tasks;

namespace Framebeat.Engine;

/// <summary>
/// One running engine: its clock, objects, scenes, frame tasks and backends. The engine of the
/// current thread is <see cref="Current"/>; the static facades (<see cref="Time"/>, <see cref="Input.Input"/>,
/// <see cref="SceneManager"/>, <see cref="Object.Destroy"/>) use it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic]
    private static EngineRuntime? current;

    private static readonly ConcurrentDictionary<Type, (bool update, bool lateUpdate)> HookCache = new();

    private readonly List<Behaviour?> updaters = new(256);
    private readonly List<Behaviour?> lateUpdaters = new(64);
    private readonly List<Behaviour?> pendingStart = new(64);
    private int updaterHoles;
    private int lateUpdaterHoles;
    private readonly List<Object> destroyQueue = new(32);
    private List<GameObject> builtObjects = new(64);
    private int buildDepth;
    private readonly List<Action<EngineRuntime>>[] systems = [new(), new(), new()];
    private double lastClock;
    private readonly double startClock;
    private FrameTime frameTime;

    /// <summary>Makes an engine on <paramref name="clock"/> and makes it current on this thread.</summary>
    public EngineRuntime(IClock? clock = null, IRenderBackend? renderer = null, IDisplay? display = null)
    {
        Clock = clock ?? new RealClock();
        Renderer = renderer;
        Display = display ?? new FixedDisplay();
        startClock = lastClock = Clock.Now;
        Context = new MainThreadContext();
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneSystem(this);
        Input = new InputSystem(this);
        Rendering = new RenderSystem(this);
        Animators = new Animation.AnimatorSystem();
        current = this;
    }

    /// <summary>The engine of this thread; one on a real clock is made on first use if none was made.</summary>
    public static EngineRuntime Current => current ?? new EngineRuntime();

    /// <summary>True when this thread has an engine.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        Context.BindToCurrentThread();
    }

    /// <summary>
    /// Installs the main-thread context on the calling thread for good (the desktop host does this once), so
    /// continuations of work started outside a frame also come back to the frame loop.
    /// </summary>
    public void InstallContext()
    {
        MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Seconds the host should leave between frames for <see cref="TargetFrameRate"/>; 0 when uncapped (≤ 0 or ≥ 9999).</summary>
    public double TargetFrameInterval => TargetFrameRate is <= 0 or >= 9999 ? 0 : 1.0 / TargetFrameRate;

    public IClock Clock { get; }

    /// <summary>Where the frame is drawn; null draws nothing.</summary>
    public IRenderBackend? Renderer { get; set; }

    public IDisplay Display { get; set; }

    public MainThreadContext Context { get; }

    public CoroutineScheduler Coroutines { get; }

    public SceneSystem Scenes { get; }

    public InputSystem Input { get; }

    public RenderSystem Rendering { get; }

    public Animation.AnimatorSystem Animators { get; }

    public FrameTime FrameTime => frameTime;

    public double RealtimeSinceStartup => Clock.Now - startClock;

    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;

    /// <summary>Frames per second the host aims for; -1 means no cap.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while the frame loop is inside <see cref="Tick"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Number of behaviours that receive Update.</summary>
    public int UpdaterCount => updaters.Count - updaterHoles;

    /// <summary>
    /// Makes room for <paramref name="more"/> behaviours beyond those running now in the frame's update, late-update and
    /// start lists, so that switching on that many objects made ahead (a play's pooled copies) allocates nothing.
    /// </summary>
    public void ReserveBehaviours(int more)
    {
        more = Math.Max(0, more);
        updaters.EnsureCapacity(updaters.Count + more);
        lateUpdaters.EnsureCapacity(lateUpdaters.Count + more);
        pendingStart.EnsureCapacity(pendingStart.Count + more);
    }

    /// <summary>Adds an engine system that runs at <paramref name="phase"/> of every frame.</summary>
    public void AddSystem(FramePhase phase, Action<EngineRuntime> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        systems[(int)phase].Add(step);
    }

    public void RemoveSystem(FramePhase phase, Action<EngineRuntime> step) => systems[(int)phase].Remove(step);

    /// <summary>
    /// Runs one frame: clock, input snapshot, scene work, Start of new behaviours, Update, frame tasks and
    /// main-thread continuations, LateUpdate, animators, drawing, end-of-frame waits, deferred destroys.
    /// </summary>
    public void Tick()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Tick called from inside a frame.");
        }
        current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        InFrame = true;
        try
        {
            double now = Clock.Now;
            double raw = Math.Max(0, now - lastClock);
            lastClock = now;
            double dt = Math.Min(raw, MaximumDeltaTime);
            frameTime.unscaledDeltaTime = raw;
            frameTime.deltaTime = dt;
            frameTime.time += dt;
            frameTime.frameCount++;

            Input.BeginFrame(now);
            Scenes.ProcessPending();
            RunSystems(FramePhase.EarlyUpdate);
            RunStarts();
            RunUpdates();
            Coroutines.RunUpdateStep();
            Context.RunPending();
            RunLateUpdates();
            Animators.Run((float)frameTime.deltaTime);
            RunSystems(FramePhase.PostLateUpdate);
            Rendering.Render();
            RunSystems(FramePhase.PostRender);
            Coroutines.RunEndOfFrameStep();
            ProcessDestroys();
            Compact();
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Tells every active behaviour that the application gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        Application.SetFocus(hasFocus);
        var list = new List<Behaviour>();
        foreach (var scene in Scenes.AllScenes())
        {
            foreach (var root in scene.roots)
            {
                root.GetComponentsInChildren(list);
            }
        }
        foreach (var b in list)
        {
            if (b.isActiveAndEnabled)
            {
                Invoke(b, static (x, f) => x.InvokeOnApplicationFocus(f), hasFocus);
            }
        }
    }

    /// <summary>
    /// Destroys every object of every scene at once. The objects' last code runs as in a frame: on this engine's
    /// thread with its context installed, so that work they start (a save, say) continues on that thread, where its
    /// objects are, and not on a worker that finds none of them.
    /// </summary>
    public void Dispose()
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Scenes.DestroyEverything();
            ProcessDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i](this);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b is null)
            {
                continue;
            }
            b.startSlot = -1;
            if (!b.enabledActive || b.started || b.destroyRequested)
            {
                continue;
            }
            b.started = true;
            Invoke(b, static x => x.InvokeStart());
            if (b.enabledActive)
            {
                AddToUpdateLists(b);
            }
        }
        pendingStart.Clear();
    }

    private void RunUpdates() => RunEach(updaters, static b => b.InvokeUpdate());

    private void RunLateUpdates() => RunEach(lateUpdaters, static b => b.InvokeLateUpdate());

    /// <summary>Calls <paramref name="step"/> on every live entry present when the pass starts; a failure is logged and the pass goes on.</summary>
    private static void RunEach(List<Behaviour?> list, Action<Behaviour> step)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null)
            {
                continue;
            }
            try
            {
                step(b);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void Compact()
    {
        if (updaterHoles > 0)
        {
            CompactList(updaters, static (b, i) => b.updateSlot = i);
            updaterHoles = 0;
        }
        if (lateUpdaterHoles > 0)
        {
            CompactList(lateUpdaters, static (b, i) => b.lateUpdateSlot = i);
            lateUpdaterHoles = 0;
        }
    }

    private static void CompactList(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null)
            {
                continue;
            }
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (!obj.destroyed)
            {
                obj.DestroyNow();
            }
        }
        destroyQueue.Clear();
    }

    internal void QueueDestroy(Object obj) => destroyQueue.Add(obj);

    // ----- building -----

    /// <summary>Starts a build: objects made until the matching <see cref="EndBuild"/> wake only then.</summary>
    public void BeginBuild() => buildDepth++;

    /// <summary>Ends a build; at the outermost end every object made during it wakes, in creation order.</summary>
    public void EndBuild()
    {
        if (buildDepth == 0)
        {
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        }
        if (--buildDepth > 0)
        {
            return;
        }
        WakeAll(builtObjects);
    }

    /// <summary>
    /// Runs <paramref name="build"/> with the objects it makes (or switches on) kept asleep in <paramref name="asleep"/>
    /// instead of waking at its end: a scene built ahead over several frames, woken by <see cref="WakeAll"/>.
    /// </summary>
    internal void BuildAsleep(List<GameObject> asleep, Action build)
    {
        var outer = builtObjects;
        builtObjects = asleep;
        buildDepth++;
        try
        {
            build();
        }
        finally
        {
            buildDepth--;
            builtObjects = outer;
        }
    }

    /// <summary>Wakes the live, active objects of <paramref name="objects"/> in order and empties the list.</summary>
    internal void WakeAll(List<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || !go.activeInHierarchyCached)
            {
                continue;
            }
            WakeComponents(go);
        }
        objects.Clear();
    }

    internal bool Building => buildDepth > 0;

    internal void OnGameObjectCreated(GameObject go)
    {
        if (buildDepth > 0)
        {
            builtObjects.Add(go);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour)
        {
            // Which hooks a type has is looked up by reflection once per type: here, where the object is made, rather than
            // in the frame in which a copy made ahead (a pooled note) is first switched on.
            HookCache.GetOrAdd(c.GetType(), FindHooks);
        }
        var go = c.gameObject;
        if (buildDepth > 0)
        {
            builtObjects.Add(go);
            return;
        }
        if (go.activeInHierarchyCached && c is Behaviour b)
        {
            Wake(b);
        }
    }

    private void WakeComponents(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.destroyed)
            {
                Wake(b);
                if (go.destroyed || !go.activeInHierarchyCached)
                {
                    return;
                }
            }
        }
    }

    private void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Invoke(b, static x => x.InvokeAwake());
        }
        if (!b.destroyed && !b.destroyRequested && b.enabled && !b.enabledActive && b.gameObjectRef is { activeInHierarchyCached: true })
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.enabledActive = true;
        Invoke(b, static x => x.InvokeOnEnable());
        if (!b.enabledActive)
        {
            return;
        }
        if (b.started)
        {
            AddToUpdateLists(b);
        }
        else if (b.startSlot < 0)
        {
            b.startSlot = pendingStart.Count;
            pendingStart.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        b.enabledActive = false;
        RemoveFromLists(b);
        Invoke(b, static x => x.InvokeOnDisable());
    }

    private void AddToUpdateLists(Behaviour b)
    {
        var hooks = HookCache.GetOrAdd(b.GetType(), FindHooks);
        if (hooks.update && b.updateSlot < 0)
        {
            b.updateSlot = updaters.Count;
            updaters.Add(b);
        }
        if (hooks.lateUpdate && b.lateUpdateSlot < 0)
        {
            b.lateUpdateSlot = lateUpdaters.Count;
            lateUpdaters.Add(b);
        }
    }

    private void RemoveFromLists(Behaviour b)
    {
        if (b.updateSlot >= 0)
        {
            updaters[b.updateSlot] = null;
            b.updateSlot = -1;
            updaterHoles++;
        }
        if (b.lateUpdateSlot >= 0)
        {
            lateUpdaters[b.lateUpdateSlot] = null;
            b.lateUpdateSlot = -1;
            lateUpdaterHoles++;
        }
        if (b.startSlot >= 0)
        {
            pendingStart[b.startSlot] = null;
            b.startSlot = -1;
        }
    }

    private static (bool, bool) FindHooks(Type type)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name) => type.GetMethod(name, Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        return (Overrides("Update"), Overrides("LateUpdate"));
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        var go = b.gameObjectRef;
        if (go is null || b.destroyed || !b.awoken || !go.activeInHierarchyCached)
        {
            return;
        }
        if (b.enabled && !b.enabledActive)
        {
            Enable(b);
        }
        else if (!b.enabled && b.enabledActive)
        {
            Disable(b);
        }
    }

    internal void RefreshActivity(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf && !go.destroyed;
        if (now == go.activeInHierarchyCached)
        {
            return;
        }
        go.SetActiveInHierarchy(now);
        if (now)
        {
            if (buildDepth > 0)
            {
                builtObjects.Add(go);
            }
            else
            {
                WakeComponents(go);
            }
        }
        else
        {
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Behaviour b && !b.destroyed)
                {
                    Coroutines.StopAll(b);
                    if (b.enabledActive)
                    {
                        Disable(b);
                    }
                }
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshActivity(children[i].gameObject, go.activeInHierarchyCached);
        }
    }

    // ----- destruction -----

    internal void DestroyGameObject(GameObject go)
    {
        if (go.destroyed)
        {
            return;
        }
        DestroyTree(go);
        var t = go.transform;
        if (t.parentRef is not null)
        {
            t.parentRef.children.Remove(t);
            t.parentRef = null;
        }
        else
        {
            go.sceneRef?.RemoveRoot(go);
        }
    }

    private void DestroyTree(GameObject go)
    {
        go.destroyRequested = true;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.destroyed)
            {
                Coroutines.StopAll(b);
                if (b.enabledActive)
                {
                    Disable(b);
                }
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.destroyed && b.awoken)
            {
                Invoke(b, static x => x.InvokeOnDestroy());
            }
        }
        go.SetActiveInHierarchy(false);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].gameObject);
        }
        foreach (var c in list)
        {
            c.destroyed = true;
        }
        go.destroyed = true;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            if (b.enabledActive)
            {
                Disable(b);
            }
            if (b.awoken)
            {
                Invoke(b, static x => x.InvokeOnDestroy());
            }
        }
        c.destroyed = true;
        c.gameObjectRef?.components.Remove(c);
    }

    private static void Invoke(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Invoke<TArg>(Behaviour b, Action<Behaviour, TArg> hook, TArg arg)
    {
        try
        {
            hook(b, arg);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
