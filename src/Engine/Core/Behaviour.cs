using System.Collections;
using Framebeat.Engine.Tasks;

namespace Framebeat.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. <see cref="Awake"/> runs when the object is first
/// active; <see cref="OnEnable"/> whenever it becomes enabled and active; <see cref="Start"/> before its first
/// <see cref="Update"/>; <see cref="OnDisable"/> when it stops being enabled and active; <see cref="OnDestroy"/>
/// when it is destroyed after having woken.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool enabledActive;   // OnEnable called and OnDisable not yet
    internal bool started;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int startSlot = -1;
    internal int coroutineCount;

    /// <summary>Whether the behaviour takes part in the frame. Setting it raises OnEnable/OnDisable on an active object.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }
            enabledFlag = value;
            EngineRuntime.Current.OnEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && gameObjectRef is not null && gameObjectRef.activeInHierarchyCached && !destroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on every active behaviour when the application gains or loses focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    /// <summary>Starts a frame task owned by this behaviour. It runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Start(this, routine);

    /// <summary>Stops one frame task of this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine) => EngineRuntime.Current.Coroutines.Stop(routine);

    /// <summary>Stops every frame task of this behaviour.</summary>
    public void StopAllCoroutines() => EngineRuntime.Current.Coroutines.StopAll(this);
}
