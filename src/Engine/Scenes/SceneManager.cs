namespace Framebeat.Engine.SceneManagement;

/// <summary>Loads and unloads scenes of the current engine by name.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineRuntime.Current.Scenes;

    /// <summary>Registers the builder that creates the objects of scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> build) => Scenes.Register(name, build);

    /// <summary>Registers a builder in steps: an asynchronous load builds the scene ahead, a few steps a frame (see <see cref="SceneSystem.RegisterInSteps"/>).</summary>
    public static void RegisterInSteps(string name, Func<Scene, IEnumerable<object?>> steps) => Scenes.RegisterInSteps(name, steps);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.Load(name, mode, false);

    /// <summary>Starts loading a scene over frames; the operation reports progress and can hold activation at 0.9.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.Load(name, mode, true);

    /// <summary>Unloads a loaded scene at the start of the next frame.</summary>
    public static AsyncOperation UnloadSceneAsync(string name) => Scenes.Unload(Scenes.GetSceneByName(name), name);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => Scenes.Unload(scene, scene?.name ?? "");

    public static Scene GetActiveScene() => Scenes.ActiveScene;

    /// <summary>Makes a loaded scene the active one (new objects are made in it). False if it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene) => Scenes.SetActive(scene);

    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);

    /// <summary>Number of loaded scenes (the scene of kept objects not counted).</summary>
    public static int sceneCount => Scenes.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => Scenes.LoadedScenes[index];

    /// <summary>Raised after a scene is built and its objects woke.</summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public static event Action<Scene> sceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    internal static void MoveToPersistent(GameObject root) => Scenes.MoveToPersistent(root);
}
