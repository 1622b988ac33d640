using UtilityCode.Singleton;

namespace Persistent.Canvas;

/// <summary>
/// A layer of the persistent canvas (the background, the account overlay): kept across scenes, and switched on by
/// every operation of the animation protocol before it plays; resetting it plays its entrance.
/// </summary>
public abstract class PersistentLayer<T> : ScreenController<T> where T : PersistentLayer<T>
{
    /// <summary>Activates the layer, then "Entrance" true and "ComingOut" false.</summary>
    public override void PlayEntrance()
    {
        gameObject.SetActive(true);
        base.PlayEntrance();
    }

    /// <summary>Activates the layer, then "Entrance" false and "ComingOut" true.</summary>
    public override void PlayComingOut()
    {
        gameObject.SetActive(true);
        base.PlayComingOut();
    }

    /// <summary>The same as <see cref="PlayEntrance"/>.</summary>
    public override void ResetState() => PlayEntrance();

    public void SetActivate2True() => gameObject.SetActive(true);

    public void SetActivate2False() => gameObject.SetActive(false);
}
