namespace Framebeat.Engine.Tasks;

/// <summary>
/// The main thread's synchronization context: continuations posted to it (for example after
/// <c>await Task.Run(...)</c>) run on the main thread at the next update step of the frame loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private Queue<(SendOrPostCallback callback, object? state)> pending = new();
    private Queue<(SendOrPostCallback callback, object? state)> running = new();
    private int mainThreadId;

    internal MainThreadContext() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Number of continuations waiting for the next update step.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    internal void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
        {
            pending.Enqueue((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var finished = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                finished.Set();
            }
        }, null);
        finished.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("A call sent to the main thread failed.", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the continuations posted before this call; those they post run at the next step.</summary>
    internal void RunPending()
    {
        lock (gate)
        {
            if (pending.Count == 0)
            {
                return;
            }
            (pending, running) = (running, pending);
        }
        while (running.Count > 0)
        {
            var (callback, state) = running.Dequeue();
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
