using UtilityCode.Singleton;

namespace Persistent;

/// <summary>
/// The TapTap singleton: an empty component on a kept object, alive for the whole run. The game reaches
/// TapTap's services through <see cref="Platform.TapTapServices.Client"/>.
/// </summary>
public class TapTap : SceneSingleton<TapTap>
{
    protected override void OnAwake()
    {
        if (ReferenceEquals(Instance, this))
        {
            DontDestroyOnLoad(gameObject);
        }
    }
}
