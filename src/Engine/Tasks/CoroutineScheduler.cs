using System.Collections;

namespace Framebeat.Engine.Tasks;

/// <summary>Runs the frame tasks of every behaviour.</summary>
public sealed class CoroutineScheduler
{
    private readonly EngineRuntime runtime;
    /// <summary>Made with the scheduler rather than when the first task ends (a lambda's delegate is made on first use).</summary>
    private readonly Predicate<Coroutine> isDone = static c => c.done;

    private readonly List<Coroutine> running = new(64);
    private int doneCount;

    internal CoroutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Number of frame tasks that have not finished.</summary>
    public int Count => running.Count - doneCount;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, routine) { startedFrame = runtime.FrameTime.frameCount };
        if (owner.destroyed || !(owner.gameObjectRef?.activeInHierarchy ?? false))
        {
            Debug.LogError($"Frame task of {owner.name} ({owner.GetType().Name}) not started: the object is inactive.");
            c.done = true;
            return c;
        }
        running.Add(c);
        owner.coroutineCount++;
        Step(c);
        return c;
    }

    internal void Stop(Coroutine? c)
    {
        if (c is null || c.done)
        {
            return;
        }
        Finish(c);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.coroutineCount == 0)
        {
            return;
        }
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.done && ReferenceEquals(c.owner, owner))
            {
                Finish(c);
            }
        }
    }

    private void Finish(Coroutine c)
    {
        c.done = true;
        c.stack.Clear();
        c.condition = null;
        c.waitingFor = null;
        c.waitingTask = null;
        c.owner.coroutineCount--;
        doneCount++;
    }

    /// <summary>Resumes every task whose wait is over, except end-of-frame waits.</summary>
    internal void RunUpdateStep()
    {
        double now = runtime.FrameTime.time;
        int frame = runtime.FrameTime.frameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.done || c.wait == Coroutine.WaitKind.EndOfFrame)
            {
                continue;
            }
            bool ready = c.wait switch
            {
                Coroutine.WaitKind.NextFrame => c.startedFrame < frame,
                Coroutine.WaitKind.Seconds => now >= c.wakeTime,
                Coroutine.WaitKind.Until => SafeCondition(c, true),
                Coroutine.WaitKind.While => !SafeCondition(c, false),
                Coroutine.WaitKind.Routine => c.waitingFor!.done,
                Coroutine.WaitKind.Task => c.waitingTask!.IsCompleted,
                _ => true,
            };
            if (ready && !c.done)
            {
                Step(c);
            }
        }
    }

    /// <summary>Resumes the tasks waiting for the end of the frame.</summary>
    internal void RunEndOfFrameStep()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.done && c.wait == Coroutine.WaitKind.EndOfFrame)
            {
                Step(c);
            }
        }
        if (doneCount > 0)
        {
            running.RemoveAll(isDone);
            doneCount = 0;
        }
    }

    private bool SafeCondition(Coroutine c, bool fallback)
    {
        try
        {
            return c.condition!();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Finish(c);
            return fallback;
        }
    }

    private void ResumeWaiters(Coroutine finished)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var w = running[i];
            if (!w.done && w.wait == Coroutine.WaitKind.Routine && ReferenceEquals(w.waitingFor, finished))
            {
                w.waitingFor = null;
                Step(w);
            }
        }
    }

    private void Step(Coroutine c)
    {
        // Record the frame in which the task last yielded so a "next frame" wait never resumes in the same frame.
        c.startedFrame = runtime.FrameTime.frameCount;
        while (!c.done)
        {
            var top = c.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish(c);
                return;
            }
            if (c.done)
            {
                return;
            }
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    ResumeWaiters(c);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.wait = Coroutine.WaitKind.Seconds;
                    c.wakeTime = runtime.FrameTime.time + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitUntil u:
                    c.wait = Coroutine.WaitKind.Until;
                    c.condition = u.Condition;
                    return;
                case WaitWhile w:
                    c.wait = Coroutine.WaitKind.While;
                    c.condition = w.Condition;
                    return;
                case Coroutine other:
                    if (other.done)
                    {
                        continue;
                    }
                    c.wait = Coroutine.WaitKind.Routine;
                    c.waitingFor = other;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case System.Threading.Tasks.Task task:
                    if (task.IsCompleted)
                    {
                        continue;
                    }
                    c.wait = Coroutine.WaitKind.Task;
                    c.waitingTask = task;
                    return;
                default:
                    c.wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
