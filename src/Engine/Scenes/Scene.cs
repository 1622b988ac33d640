namespace Framebeat.Engine.SceneManagement;

/// <summary>A loaded scene: a name and its root game objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }

    /// <summary>Distinguishes two loads of the same scene.</summary>
    public int handle { get; }

    /// <summary>True from the moment the scene is built until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    /// <summary>The root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    /// <summary>Adds the root objects to <paramref name="results"/>.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.AddRange(roots);
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    public override string ToString() => $"Scene {name} #{handle}";
}
