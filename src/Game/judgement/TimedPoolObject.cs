using Framebeat.Engine;
using UtilityCode.ObjectPool;

namespace Controller;

/// <summary>
/// A pooled object that gives itself back to its pool after a fixed time of game time. Used for the
/// short-lived feedbacks so that a hit costs no allocation once the pools have grown.
/// </summary>
public abstract class TimedPoolObject<T> : Behaviour where T : TimedPoolObject<T>
{
    private ObjectPoolQueue<T>? owner;
    private float returnAt;

    /// <summary>Seconds of game time since the object was taken.</summary>
    public float Age { get; private set; }

    /// <summary>Starts the object's time; it returns itself to <paramref name="pool"/> after <paramref name="lifeTime"/> seconds.</summary>
    public void Begin(ObjectPoolQueue<T> pool, float lifeTime)
    {
        owner = pool;
        Age = 0f;
        returnAt = Time.time + lifeTime;
        OnBegin();
    }

    protected virtual void OnBegin()
    {
    }

    protected virtual void Tick(float deltaTime)
    {
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Age += dt;
        Tick(dt);
        if (owner is not null && Time.time >= returnAt)
        {
            var pool = owner;
            owner = null;
            pool.ReturnObject((T)this);
        }
    }
}
