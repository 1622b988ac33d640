using Framebeat.Engine;

namespace UtilityCode.ObjectPool;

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
