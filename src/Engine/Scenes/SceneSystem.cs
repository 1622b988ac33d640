namespace Framebeat.Engine.SceneManagement;

/// <summary>
/// The scenes of one engine: builders by name, loaded scenes and queued loads and unloads. A scene registered with
/// <see cref="RegisterInSteps"/> and loaded asynchronously is built ahead of its activation, a few of its steps a frame
/// (<see cref="StepBudget"/>), into a scene that is not loaded yet: its objects sleep (no Awake, OnEnable, drawing or
/// update) while the scenes on the screen run on, and wake together when it is activated.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>Name of the scene that holds objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, Func<Scene, IEnumerator<object?>?>> builders = new(StringComparer.Ordinal);
    private readonly HashSet<string> stepped = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly Queue<PendingOp> queue = new();
    private readonly Scene persistent;
    private Scene? active;
    private Scene? building;
    private int nextHandle = 1;

    internal SceneSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        persistent = new Scene(PersistentSceneName, 0) { isLoaded = true };
    }

    internal event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal event Action<Scene>? SceneUnloaded;

    /// <summary>Loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene PersistentScene => persistent;

    /// <summary>The active scene (one named "Untitled" is made if none is loaded).</summary>
    public Scene ActiveScene
    {
        get
        {
            if (active is null || !active.isLoaded)
            {
                MakeActive(loaded.Count > 0 ? loaded[0] : CreateLoaded("Untitled"));
            }
            return active!;
        }
    }

    /// <summary>Names with a registered builder.</summary>
    public IEnumerable<string> RegisteredNames => builders.Keys;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>True while a queued load or unload has not finished.</summary>
    public bool HasPendingWork => queue.Count > 0;

    /// <summary>
    /// Seconds of a frame that the steps of a scene built ahead may take (at least one step runs each frame); the
    /// frame's other work and its drawing are the rest of it.
    /// </summary>
    public double StepBudget { get; set; } = 0.004;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = scene =>
        {
            build(scene);
            return null;
        };
        stepped.Remove(name);
    }

    /// <summary>
    /// Registers a builder whose work comes in steps (each <c>yield return</c> ends one). Loaded asynchronously, the scene
    /// is built ahead of its activation, steps a frame within <see cref="StepBudget"/>, while its objects sleep; its load
    /// reaches 0.9 once the last step has run. Loaded at once, every step runs in the frame of the load.
    /// </summary>
    public void RegisterInSteps(string name, Func<Scene, IEnumerable<object?>> steps)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(steps);
        builders[name] = scene => steps(scene).GetEnumerator();
        stepped.Add(name);
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        return null;
    }

    public bool SetActive(Scene? scene)
    {
        if (scene is null || !scene.isLoaded || ReferenceEquals(scene, persistent))
        {
            return false;
        }
        MakeActive(scene);
        return true;
    }

    internal AsyncOperation Load(string name, LoadSceneMode mode, bool async)
    {
        var op = new AsyncOperation();
        if (!builders.ContainsKey(name))
        {
            op.error = $"Scene '{name}' cannot be loaded: no scene of that name is registered.";
            Debug.LogError(op.error);
            op.Finish();
            return op;
        }
        queue.Enqueue(new PendingOp(op, name, mode, null, IsUnload: false, IsAsync: async));
        return op;
    }

    internal AsyncOperation Unload(Scene? scene, string name)
    {
        var op = new AsyncOperation();
        if (scene is null || !scene.isLoaded || ReferenceEquals(scene, persistent))
        {
            op.error = $"Scene '{name}' cannot be unloaded: it is not loaded.";
            Debug.LogError(op.error);
            op.Finish();
            return op;
        }
        queue.Enqueue(new PendingOp(op, name, LoadSceneMode.Additive, scene, IsUnload: true, IsAsync: true));
        return op;
    }

    /// <summary>
    /// Runs queued scene work in order. An asynchronous load takes a frame to reach 0.9 (a scene built in steps, as
    /// many frames as its steps take) and then waits for activation.
    /// </summary>
    internal void ProcessPending()
    {
        while (queue.Count > 0)
        {
            var op = queue.Peek();
            if (op.IsUnload)
            {
                queue.Dequeue();
                UnloadNow(op.Scene!);
                op.Operation.Finish();
                continue;
            }
            if (op.IsAsync && op.Ahead is null && stepped.Contains(op.Name))
            {
                op.Ahead = new BuildAhead(new Scene(op.Name, nextHandle++));
            }
            if (op.Ahead is { Done: false } ahead)
            {
                RunSteps(ahead);
                if (!ahead.Done)
                {
                    // Short of 0.9 until the last step: a held load is not ready before its scene is built.
                    op.Operation.progress = Math.Min(0.89f, op.Operation.progress + 0.01f);
                    return;
                }
            }
            if (op.Operation.progress < 0.9f)
            {
                op.Operation.progress = 0.9f;
            }
            if (!op.Operation.allowSceneActivation)
            {
                return;
            }
            queue.Dequeue();
            var scene = op.Ahead is { } built ? ActivateBuilt(built, op.Mode) : Activate(op.Name, op.Mode);
            op.Operation.Finish();
            RaiseLoaded(scene, op.Mode);
        }
    }

    /// <summary>Runs steps of a scene built ahead until its budget of this frame is spent (one step at least).</summary>
    private void RunSteps(BuildAhead ahead)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var previous = building;
        building = ahead.Scene;
        try
        {
            runtime.BuildAsleep(ahead.Asleep, () =>
            {
                try
                {
                    ahead.Steps ??= builders[ahead.Scene.name](ahead.Scene);
                    do
                    {
                        if (ahead.Steps is null || !ahead.Steps.MoveNext())
                        {
                            ahead.Done = true;
                            return;
                        }
                    }
                    while (System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalSeconds < StepBudget);
                }
                catch (Exception e)
                {
                    ahead.Done = true;
                    Debug.LogError($"Scene '{ahead.Scene.name}' failed to build: {e.Message}");
                    Debug.LogException(e);
                }
            });
        }
        finally
        {
            building = previous;
        }
        if (ahead.Done)
        {
            ahead.Steps?.Dispose();
            ahead.Steps = null;
        }
    }

    /// <summary>Puts a scene built ahead on the screen: the scenes it replaces go, then its objects wake in creation order.</summary>
    private Scene ActivateBuilt(BuildAhead built, LoadSceneMode mode)
    {
        var scene = built.Scene;
        if (mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--)
            {
                UnloadNow(loaded[i], chooseNextActive: false);
            }
        }
        scene.isLoaded = true;
        loaded.Add(scene);
        Debug.Log($"scene: loaded {scene.name} ({(mode == LoadSceneMode.Single ? "single" : "additive")})");
        if (mode == LoadSceneMode.Single || active is null || !active.isLoaded)
        {
            MakeActive(scene);
        }
        runtime.WakeAll(built.Asleep);
        return scene;
    }

    private Scene Activate(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--)
            {
                UnloadNow(loaded[i], chooseNextActive: false);
            }
        }
        var scene = CreateLoaded(name);
        Debug.Log($"scene: loaded {name} ({(mode == LoadSceneMode.Single ? "single" : "additive")})");
        if (mode == LoadSceneMode.Single || active is null || !active.isLoaded)
        {
            MakeActive(scene);
        }
        var previous = building;
        building = scene;
        runtime.BeginBuild();
        try
        {
            // A builder in steps loaded at once runs every step now.
            using var steps = builders[name](scene);
            while (steps is not null && steps.MoveNext())
            {
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"Scene '{name}' failed to build: {e.Message}");
            Debug.LogException(e);
        }
        finally
        {
            building = previous;
            runtime.EndBuild();
        }
        return scene;
    }

    private void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        try
        {
            SceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Makes <paramref name="scene"/> the active scene and says so in the log when it changes.</summary>
    private void MakeActive(Scene scene)
    {
        if (ReferenceEquals(active, scene))
        {
            return;
        }
        active = scene;
        Debug.Log($"scene: active {scene.name}");
    }

    private Scene CreateLoaded(string name)
    {
        var scene = new Scene(name, nextHandle++) { isLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    /// <summary>Destroys a scene's objects; when it was the active scene, the first loaded scene left becomes active unless told otherwise.</summary>
    private void UnloadNow(Scene scene, bool chooseNextActive = true)
    {
        if (!scene.isLoaded)
        {
            return;
        }
        var roots = scene.roots.ToArray();
        foreach (var go in roots)
        {
            Object.DestroyImmediate(go);
        }
        scene.roots.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        Debug.Log($"scene: unloaded {scene.name}");
        if (ReferenceEquals(active, scene))
        {
            active = null;
            if (chooseNextActive && loaded.Count > 0)
            {
                MakeActive(loaded[0]);
            }
        }
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.transform.parent is not null || ReferenceEquals(root.sceneRef, persistent))
        {
            return;
        }
        root.sceneRef?.RemoveRoot(root);
        root.transform.SetSceneOfTree(persistent);
        persistent.AddRoot(root);
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var s in AllScenes())
        {
            foreach (var root in s.roots)
            {
                var found = FindIn(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy)
        {
            return null;
        }
        if (go.name == name)
        {
            return go;
        }
        foreach (var c in go.transform.children)
        {
            var found = FindIn(c.gameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The loaded scenes and the scene of kept objects.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded)
        {
            yield return s;
        }
        yield return persistent;
    }

    internal void DestroyEverything()
    {
        foreach (var op in queue)
        {
            if (op.Ahead is { } ahead)
            {
                foreach (var go in ahead.Scene.roots.ToArray())
                {
                    Object.DestroyImmediate(go);
                }
            }
        }
        queue.Clear();
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            UnloadNow(loaded[i], chooseNextActive: false);
        }
        foreach (var go in persistent.roots.ToArray())
        {
            Object.DestroyImmediate(go);
        }
        persistent.roots.Clear();
    }

    private sealed record PendingOp(AsyncOperation Operation, string Name, LoadSceneMode Mode, Scene? Scene, bool IsUnload, bool IsAsync)
    {
        /// <summary>The scene being built ahead of its activation, for a builder in steps.</summary>
        public BuildAhead? Ahead { get; set; }
    }

    /// <summary>A scene built ahead: its steps so far and the objects made in them, asleep until the activation.</summary>
    private sealed class BuildAhead(Scene scene)
    {
        public Scene Scene { get; } = scene;

        public List<GameObject> Asleep { get; } = new(256);

        public IEnumerator<object?>? Steps { get; set; }

        public bool Done { get; set; }
    }
}
