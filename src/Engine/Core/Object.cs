using System.Diagnostics.CodeAnalysis;

namespace Framebeat.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// Destruction is deferred to the end of the frame; afterwards the object counts as absent.
/// </summary>
public abstract class Object
{
    private string objectName = "";

    internal bool destroyRequested;
    internal bool destroyed;

    /// <summary>The object's name. A component shares the name of its game object.</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame of its <see cref="Destroy"/>).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True when <paramref name="obj"/> is not null and has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] Object? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys a game object (with its children and components) or a component at the end of the frame.</summary>
    public static void Destroy(Object? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyRequested)
        {
            return;
        }
        if (obj is Transform)
        {
            Debug.LogError("A Transform cannot be destroyed; destroy its game object instead.");
            return;
        }
        obj.destroyRequested = true;
        EngineRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys at once instead of at the end of the frame. Scene unloading and tests use it.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }
        if (obj is Transform)
        {
            Debug.LogError("A Transform cannot be destroyed; destroy its game object instead.");
            return;
        }
        obj.destroyRequested = true;
        obj.DestroyNow();
    }

    /// <summary>Builds a fresh copy of a template and places it under <paramref name="parent"/> (local placement kept).</summary>
    public static T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : Component
        => prefab.Instantiate(parent);

    /// <summary>Builds a fresh copy of a template at a world position and rotation under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(Prefab<T> prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        var made = prefab.Instantiate(parent);
        made.transform.SetPositionAndRotation(position, rotation);
        return made;
    }

    /// <summary>Keeps a root game object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null)
        {
            return;
        }
        var root = go.transform.root.gameObject;
        SceneManagement.SceneManager.MoveToPersistent(root);
    }

    /// <summary>The first live, active component of type <typeparamref name="T"/> in the loaded scenes (slow: walks every object).</summary>
    public static T? FindAnyObjectByType<T>() where T : class
    {
        foreach (var scene in EngineRuntime.Current.Scenes.AllScenes())
        {
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> in the loaded scenes to <paramref name="results"/>.</summary>
    public static void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in EngineRuntime.Current.Scenes.AllScenes())
        {
            foreach (var root in scene.roots)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}
