using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;

namespace UtilityCode.ObjectPool;

/// <summary>The drawing tiers of a note template: sprite renderers that draw at the same tier.</summary>
public class RenderOrder
{
    public List<SpriteRenderer> tierCount = new();

    /// <summary>Cached number of renderers; −1 until first counted.</summary>
    public int lengthTierCount = -1;

    /// <summary>Number of renderers of the tier, counted on first use and cached.</summary>
    public int LengthSpriteRenderers => lengthTierCount < 0 ? lengthTierCount = tierCount.Count : lengthTierCount;
}

/// <summary>A note component: holds its sprite tiers, tier 0 first. Note controllers implement it.</summary>
public interface INoteRenderOrder
{
    List<RenderOrder> renderOrder { get; }
}

/// <summary>What every pool tells about itself, whatever it holds.</summary>
public interface IObjectPool
{
    /// <summary>Copies made since the pool was built, up front and on demand.</summary>
    int CopiesMade { get; }

    /// <summary>Number of idle copies.</summary>
    int PoolLength { get; }

    /// <summary>Copies the pool is to have made in all; those not yet made are made by <see cref="FillStep"/>.</summary>
    int Wanted { get; }

    /// <summary>An idle copy, left in the pool (none when the pool is empty).</summary>
    Component? PeekIdle();

    /// <summary>Sets <see cref="Wanted"/> and sizes the queue for that many idle copies.</summary>
    void Want(int count);

    /// <summary>Makes idle copies until <paramref name="count"/> are idle.</summary>
    void Reserve(int count);

    /// <summary>Makes copies towards <see cref="Wanted"/>, at most <paramref name="budget"/> of them, and takes them off the budget.</summary>
    void FillStep(ref int budget);
}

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

/// <summary>A pool whose idle copies wait in a first-in first-out queue; it only grows.</summary>
public class ObjectPoolQueue<T> : ObjectPoolBase<T>, IObjectPool where T : Component
{
    public readonly Queue<T> pool;

    /// <summary>True for a pool of notes (copies made with <see cref="ObjectPoolBase{T}.CreateNote"/>).</summary>
    private readonly bool notes;

    /// <summary>A note pool with <paramref name="poolLength"/> copies made up front.</summary>
    public ObjectPoolQueue(Prefab<T> @object, int poolLength, int sortSeed, Transform? parent) : base(@object, poolLength, sortSeed, parent)
    {
        notes = true;
        pool = new Queue<T>(Math.Max(0, poolLength));
        Reserve(poolLength);
    }

    /// <summary>An object pool with <paramref name="poolLength"/> copies made up front.</summary>
    public ObjectPoolQueue(Prefab<T> @object, int poolLength, Transform? parent) : base(@object, poolLength, parent)
    {
        pool = new Queue<T>(Math.Max(0, poolLength));
        Reserve(poolLength);
    }

    /// <summary>
    /// Makes copies until <paramref name="count"/> of them are idle, and sizes the queue so that giving back that many
    /// never grows it: a pool warmed before a play makes nothing while the play needs no more than that at once.
    /// </summary>
    public void Reserve(int count)
    {
        pool.EnsureCapacity(Math.Max(0, count));
        while (pool.Count < count)
        {
            pool.Enqueue(notes ? CreateNote() : CreateObject());
        }
    }

    /// <summary>Number of idle copies.</summary>
    public int PoolLength => pool.Count;

    public Component? PeekIdle() => pool.Count > 0 ? pool.Peek() : null;

    public int Wanted { get; private set; }

    public void Want(int count)
    {
        Wanted = Math.Max(0, count);
        pool.EnsureCapacity(Wanted);
    }

    public void FillStep(ref int budget)
    {
        while (CopiesMade < Wanted && budget > 0)
        {
            pool.Enqueue(notes ? CreateNote() : CreateObject());
            budget--;
        }
    }

    public override T GetNote() => pool.Count == 0 ? CreateNote() : pool.Dequeue();

    /// <summary>An idle (or new) note copy, activated.</summary>
    public T PrepareNote()
    {
        var note = GetNote();
        note.gameObject.SetActive(true);
        return note;
    }

    public override void ReturnNote(T obj) => Return(obj);

    public override T GetObject() => pool.Count == 0 ? CreateObject() : pool.Dequeue();

    /// <summary>An idle (or new) copy, activated.</summary>
    public T PrepareObject()
    {
        var obj = GetObject();
        obj.gameObject.SetActive(true);
        return obj;
    }

    public override void ReturnObject(T obj) => Return(obj);

    private void Return(T obj)
    {
        if (!Object.Alive(obj) || !Object.Alive(obj.gameObject))
        {
            return;
        }
        obj.gameObject.SetActive(false);
        pool.Enqueue(obj);
    }
}
