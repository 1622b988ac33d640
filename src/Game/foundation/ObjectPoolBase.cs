using System.Numerics;
using Framebeat.Engine;

namespace UtilityCode.ObjectPool;

/// <summary>Reuse of scene objects made from a template. The note operations also assign sorting orders to the note's tiers.</summary>
public abstract class ObjectPoolBase<T> where T : Component
{
    /// <summary>The template copies are made from.</summary>
    public Prefab<T> PoolObject;

    /// <summary>The placement copies are made under; may be none.</summary>
    public Transform? Parent;

    /// <summary>Base sorting order for the tiers of note copies.</summary>
    public int SortSeed;

    /// <summary>Copies made since the pool was built, up front and on demand.</summary>
    public int CopiesMade { get; private set; }

    protected ObjectPoolBase(Prefab<T> @object, int poolLength, int sortSeed, Transform? parent)
    {
        PoolObject = @object ?? throw new ArgumentNullException(nameof(@object));
        Parent = parent;
        SortSeed = sortSeed;
    }

    protected ObjectPoolBase(Prefab<T> @object, int poolLength, Transform? parent)
    {
        PoolObject = @object ?? throw new ArgumentNullException(nameof(@object));
        Parent = parent;
    }

    public virtual T GetNote() => null!;

    public virtual void ReturnNote(T obj)
    {
    }

    public virtual T GetObject() => null!;

    public virtual void ReturnObject(T obj)
    {
    }

    /// <summary>A new inactive copy at the world origin whose tier j draws at sorting order SortSeed + 1 + j.</summary>
    public T CreateNote()
    {
        var copy = MakeCopy();
        var note = copy.GetComponent<INoteRenderOrder>()
            ?? throw new InvalidOperationException($"Template {PoolObject.Name} has no note component with render tiers.");
        var tiers = note.renderOrder;
        for (int j = 0; j < tiers.Count; j++)
        {
            var renderers = tiers[j].tierCount;
            for (int k = 0; k < renderers.Count; k++)
            {
                renderers[k].sortingOrder = SortSeed + 1 + j;
            }
        }
        copy.gameObject.SetActive(false);
        return copy;
    }

    /// <summary>A new inactive copy at the world origin.</summary>
    public T CreateObject()
    {
        var copy = MakeCopy();
        copy.gameObject.SetActive(false);
        return copy;
    }

    private T MakeCopy()
    {
        CopiesMade++;
        var parent = Object.Alive(Parent) ? Parent : PoolObject.DefaultParent;
        var copy = PoolObject.Instantiate(Object.Alive(parent) ? parent : null);
        copy.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return copy;
    }
}
