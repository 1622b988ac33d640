using Framebeat.Engine.SceneManagement;

namespace Framebeat.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a <see cref="Transform"/> that places it and links it to
/// its parent and children, and a list of components.
/// </summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    private Transform transformComponent;
    private bool activeSelfFlag = true;
    internal bool activeInHierarchyCached;
    internal Scene? sceneRef;

    /// <summary>Makes an active game object at the root of the scene being built (or the active scene).</summary>
    public GameObject(string name = "GameObject") : this(name, new Transform())
    {
    }

    /// <summary>Makes an active game object whose placement is <paramref name="transform"/> (for example a UI rect transform).</summary>
    public GameObject(string name, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        this.name = name;
        transformComponent = transform;
        transform.gameObjectRef = this;
        components.Add(transform);
        var runtime = EngineRuntime.Current;
        sceneRef = runtime.Scenes.SceneForNewObjects;
        sceneRef.AddRoot(this);
        activeInHierarchyCached = true;
        runtime.OnGameObjectCreated(this);
    }

    /// <summary>Makes a game object with a placement of type <typeparamref name="TTransform"/>.</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name, new TTransform());
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>The placement of this object.</summary>
    public Transform transform => transformComponent;

    /// <summary>This object itself (for symmetry with <see cref="Component.gameObject"/>).</summary>
    public GameObject gameObject => this;

    /// <summary>A label for finding objects ("MainCamera" marks the main camera).</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (a camera's culling mask selects layers of renderers).</summary>
    public int layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool activeInHierarchy => activeInHierarchyCached;

    /// <summary>The scene this object belongs to.</summary>
    public Scene scene => sceneRef ?? EngineRuntime.Current.Scenes.SceneForNewObjects;

    /// <summary>The components of this object, its transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Sets the active flag; components wake, enable and disable as the hierarchy's activity changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed)
        {
            return;
        }
        activeSelfFlag = value;
        var parent = transformComponent.parent;
        bool parentActive = parent is null || parent.gameObject.activeInHierarchyCached;
        EngineRuntime.Current.RefreshActivity(this, parentActive);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>. On an active object it wakes (Awake, OnEnable) at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance made by the caller.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.gameObjectRef is not null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} already belongs to {component.gameObjectRef.name}.");
        }
        if (component is Transform newTransform)
        {
            ReplaceTransform(newTransform);
            return newTransform;
        }
        component.gameObjectRef = this;
        components.Add(component);
        EngineRuntime.Current.OnComponentAdded(component);
        return component;
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = transformComponent;
        replacement.gameObjectRef = this;
        replacement.CopyPlacementFrom(old);
        components[0] = replacement;
        transformComponent = replacement;
        old.destroyed = true;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].destroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, reporting whether one was found.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyCached)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = transformComponent.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !activeInHierarchyCached)
        {
            return;
        }
        GetComponents(results);
        var children = transformComponent.children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transformComponent; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds a live root-level or nested game object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindObject(name);

    internal void SetActiveInHierarchy(bool value) => activeInHierarchyCached = value;

    internal override void DestroyNow() => EngineRuntime.Current.DestroyGameObject(this);
}
