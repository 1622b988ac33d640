using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.Tasks;
using Persistent.Canvas;
using Scenes.PublicScripts;

namespace Scenes.End;

/// <summary>Continue: the results leave, the shared background comes in, and song selection opens and plays its entrance.</summary>
public class Continue : PublicButton
{
    /// <summary>Seconds the exit animation runs before the next scene is loaded.</summary>
    public float waitTime;

    /// <summary>Raised when song selection has loaded from here; its screen plays its entrance from it.</summary>
    public static event Action onSelectMusicLoaded = static () => { };

    protected override void OnPress() => StartCoroutine(Leave());

    private IEnumerator Leave()
    {
        UIManager.Instance?.PlayComingOut();
        Background.Instance?.PlayEntrance();
        yield return new WaitForSeconds(waitTime);
        var load = SceneManager.LoadSceneAsync(SceneNames.SelectMusic, LoadSceneMode.Single);
        load.completed += _ =>
        {
            Scenes.SelectMusic.UIManager.Instance?.PlayEntrance();
            onSelectMusicLoaded();
        };
    }
}
