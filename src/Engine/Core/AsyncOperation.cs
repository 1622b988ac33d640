using System.Runtime.CompilerServices;

namespace Framebeat.Engine;

/// <summary>
/// Progress of work the engine finishes over frames (scene loads and unloads, resource loads).
/// Completion is observed through <see cref="isDone"/>, the <see cref="completed"/> event (raised on the main
/// thread; raised at once when subscribing to a finished operation) or by awaiting the operation.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;
    private List<Action>? continuations;
    private bool allowActivation = true;

    /// <summary>0 to 1. A scene load waits at 0.9 while <see cref="allowSceneActivation"/> is false.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    /// <summary>Set for a failed operation (for example an unknown scene name).</summary>
    public string? error { get; internal set; }

    /// <summary>Ordering hint kept for callers; operations run in the order they were started.</summary>
    public int priority { get; set; }

    /// <summary>When false, a scene load stops at progress 0.9 until set to true.</summary>
    public bool allowSceneActivation
    {
        get => allowActivation;
        set => allowActivation = value;
    }

    /// <summary>Raised once when the operation finishes.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
            {
                value?.Invoke(this);
                return;
            }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void Finish()
    {
        if (isDone)
        {
            return;
        }
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers is not null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<AsyncOperation>)h)(this);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        var conts = continuations;
        continuations = null;
        if (conts is not null)
        {
            foreach (var c in conts)
            {
                c();
            }
        }
    }

    /// <summary>Lets <c>await</c> wait for the operation; the continuation runs on the main thread.</summary>
    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter(AsyncOperation op) : INotifyCompletion
    {
        public bool IsCompleted => op.isDone;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation)
        {
            if (op.isDone)
            {
                continuation();
                return;
            }
            (op.continuations ??= new List<Action>()).Add(continuation);
        }
    }
}
