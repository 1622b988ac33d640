namespace Framebeat.Engine;

/// <summary>A part of a game object. Components are added with <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : Object
{
    internal GameObject? gameObjectRef;

    /// <summary>The game object this component belongs to.</summary>
    public GameObject gameObject => gameObjectRef ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    /// <summary>The placement of this component's game object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The name of the game object.</summary>
    public override string name
    {
        get => gameObjectRef?.name ?? "";
        set
        {
            if (gameObjectRef is not null)
            {
                gameObjectRef.name = value;
            }
        }
    }

    /// <summary>Shortcut for <c>gameObject.GetComponent</c>.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Shortcut for <c>gameObject.TryGetComponent</c>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    /// <summary>Shortcut for <c>gameObject.GetComponentInChildren</c>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <c>gameObject.GetComponentsInChildren</c>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Shortcut for <c>gameObject.GetComponentInParent</c>.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal override void DestroyNow() => EngineRuntime.Current.DestroyComponent(this);
}
