namespace Framebeat.Engine;

/// <summary>
/// A named template: a factory that builds a fresh object tree and returns its root component.
/// Objects made while the factory runs wake (Awake, OnEnable) only once the whole tree is built and placed.
/// </summary>
public sealed class Prefab<T> where T : Component
{
    private readonly Func<T> build;

    /// <summary>A template whose factory builds the whole tree and returns its root component.</summary>
    public Prefab(string name, Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
    }

    /// <summary>A template whose root object is made by the engine, named <paramref name="name"/>; <paramref name="setup"/> adds the rest.</summary>
    public Prefab(string name, Func<GameObject, T> setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Name = name;
        build = () => setup(new GameObject(name));
    }

    public string Name { get; }

    /// <summary>The placement new copies go under when none is given (none: the scene root).</summary>
    public Transform? DefaultParent { get; set; }

    /// <summary>Builds a copy under <paramref name="parent"/>, keeping the local placement the factory gave it.</summary>
    public T Instantiate(Transform? parent = null)
    {
        var runtime = EngineRuntime.Current;
        runtime.BeginBuild();
        T made;
        try
        {
            made = build();
            if (made is null)
            {
                throw new InvalidOperationException($"Template {Name} built nothing.");
            }
            var target = parent ?? DefaultParent;
            if (target is not null && Object.Alive(target))
            {
                made.transform.SetParent(target, false);
            }
        }
        finally
        {
            runtime.EndBuild();
        }
        return made;
    }

    public override string ToString() => $"Prefab<{typeof(T).Name}> {Name}";
}
