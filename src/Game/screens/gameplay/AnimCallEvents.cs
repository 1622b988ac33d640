using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;

namespace Scenes.Gameplay;

/// <summary>Receives the calls of the play screen's exit: load the results on top, drop the gameplay scene, play the results' entrance.</summary>
public class AnimCallEvents : Behaviour
{
    /// <summary>Raised by <see cref="PlayEndAnim"/>; the results screen and the account panel play their entrance from it.</summary>
    public static event Action onPlayEndAnim = static () => { };

    /// <summary>Number of times the results were asked for in this scene.</summary>
    public int LoadEndCount { get; private set; }

    public void LoadEnd()
    {
        LoadEndCount++;
        Manager.PlayLoop.Instance?.KeepReplay();
        if (!EngineRuntime.Current.Scenes.IsRegistered(Scenes.PublicScripts.SceneNames.End))
        {
            Debug.Log("AnimCallEvents: the play is over; there is no results scene to open yet.");
            return;
        }
        var load = SceneManager.LoadSceneAsync(Scenes.PublicScripts.SceneNames.End, LoadSceneMode.Additive);
        load.completed += _ =>
        {
            var unload = SceneManager.UnloadSceneAsync(GameplayScene.SceneName);
            unload.completed += _ => PlayEndAnim();
        };
    }

    public static void PlayEndAnim() => onPlayEndAnim();
}
