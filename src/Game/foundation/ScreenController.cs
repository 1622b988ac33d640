using Framebeat.Engine.Animation;

namespace UtilityCode.Singleton;

/// <summary>
/// The base of every screen's controller (each scene's <c>UIManager</c>, the persistent layers): the screen's animation
/// state machine and the three operations of the animation protocol: <see cref="PlayEntrance"/> sets
/// <see cref="EntranceParameter"/> true and <see cref="ComingOutParameter"/> false, <see cref="PlayComingOut"/> the
/// reverse, <see cref="ResetState"/> both false. A screen adds to an operation by overriding it and calling the base.
/// </summary>
public abstract class ScreenController<T> : SceneSingleton<T> where T : ScreenController<T>
{
    public const string EntranceParameter = "Entrance";
    public const string ComingOutParameter = "ComingOut";

    /// <summary>The screen's state machine; a screen without one keeps only the two flags.</summary>
    public Animator? animator;

    /// <summary>The "Entrance" parameter as last set.</summary>
    public bool Entrance { get; private set; }

    /// <summary>The "ComingOut" parameter as last set.</summary>
    public bool ComingOut { get; private set; }

    public virtual void PlayEntrance() => SetState(true, false);

    public virtual void PlayComingOut() => SetState(false, true);

    public virtual void ResetState() => SetState(false, false);

    /// <summary>Sets both parameters on the state machine (and the flags).</summary>
    protected void SetState(bool entrance, bool comingOut)
    {
        Entrance = entrance;
        ComingOut = comingOut;
        if (animator is not null)
        {
            animator.SetBool(EntranceParameter, entrance);
            animator.SetBool(ComingOutParameter, comingOut);
        }
    }
}
