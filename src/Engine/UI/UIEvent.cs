namespace Framebeat.Engine.UI;

/// <summary>
/// A callback list with no arguments. It holds one empty handler from construction, so raising it never finds
/// it empty. Listeners are kept in an array replaced on change, so raising allocates nothing and a listener may
/// add or remove listeners while it runs (the change applies from the next raise).
/// </summary>
public class UIEvent
{
    private static readonly Action Empty = static () => { };
    private Action[] listeners = [Empty];

    /// <summary>Listeners added with <see cref="AddListener"/> (the built-in empty handler is not counted).</summary>
    public int listenerCount => listeners.Length - 1;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = call;
        listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="call"/>; nothing when it is not registered.</summary>
    public void RemoveListener(Action call)
    {
        int i = Array.LastIndexOf(listeners, call);
        if (i <= 0)
        {
            return;
        }
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, next, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    /// <summary>Removes every added listener; the empty handler stays.</summary>
    public void RemoveAllListeners() => listeners = [Empty];

    /// <summary>Calls every listener in the order added. An exception in one is logged and the rest still run.</summary>
    public void Invoke()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

/// <summary>A callback list with one argument; see <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    private static readonly Action<T> Empty = static _ => { };
    private Action<T>[] listeners = [Empty];

    public int listenerCount => listeners.Length - 1;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = call;
        listeners = next;
    }

    public void RemoveListener(Action<T> call)
    {
        int i = Array.LastIndexOf(listeners, call);
        if (i <= 0)
        {
            return;
        }
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, next, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [Empty];

    public void Invoke(T value)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
