using Framebeat.Engine;

namespace UtilityCode.Singleton;

/// <summary>
/// A scene component of which one live instance per type is reachable through <see cref="Instance"/>.
/// When a second one comes to life while the first is alive, the second's component is destroyed;
/// <see cref="OnAwake"/> runs on both.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    [ThreadStatic]
    private static T? instance;

    /// <summary>The registered instance; null before one was made and once it has been destroyed.</summary>
    public static T Instance
    {
        get => Object.Alive(instance) ? instance : null!;
        private set => instance = value;
    }

    protected sealed override void Awake()
    {
        if (Object.Alive(instance))
        {
            Destroy(this);
        }
        else
        {
            Instance = GetComponent<T>()!;
        }
        OnAwake();
    }

    /// <summary>Set-up of the derived manager; runs also on a duplicate that is being removed.</summary>
    protected virtual void OnAwake()
    {
    }
}
