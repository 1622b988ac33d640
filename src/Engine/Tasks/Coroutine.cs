using System.Collections;

namespace Framebeat.Engine.Tasks;

/// <summary>A running frame task. Yield it from another frame task to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind : byte
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Until,
        While,
        Routine,
        Task,
    }

    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double wakeTime;
    internal Func<bool>? condition;
    internal Coroutine? waitingFor;
    internal System.Threading.Tasks.Task? waitingTask;
    internal bool done;
    internal int startedFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone => done;

    /// <summary>The behaviour that owns this task.</summary>
    public Behaviour Owner => owner;
}
