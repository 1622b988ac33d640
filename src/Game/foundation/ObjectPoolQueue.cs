using Framebeat.Engine;

namespace UtilityCode.ObjectPool;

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
