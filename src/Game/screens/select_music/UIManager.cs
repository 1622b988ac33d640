using Framebeat.Engine.Animation;
using UtilityCode.Singleton;

namespace Scenes.SelectMusic;

/// <summary>The song-selection screen's controller: its entrance and exit through "Entrance" and "ComingOut".</summary>
public class UIManager : SceneSingleton<UIManager>
{
    public Animator? animator;

    public void PlayEntrance() => Set(true, false);

    public void PlayComingOut() => Set(false, true);

    public void ResetState() => Set(false, false);

    private void Set(bool entrance, bool comingOut)
    {
        if (animator is null)
        {
            return;
        }
        animator.SetBool("Entrance", entrance);
        animator.SetBool("ComingOut", comingOut);
    }
}
