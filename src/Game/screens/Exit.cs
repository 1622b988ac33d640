using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Persistent.Canvas;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>
/// The way out of a play: opens song selection (single mode) and, once it is there, brings back the shared
/// background and the account overlay. While the game has no song selection the run ends instead.
/// </summary>
public class Exit : PublicButton
{
    public const string SelectMusic = "SelectMusic";

    /// <summary>Raised when song selection has loaded from here; its screen plays its entrance from it.</summary>
    public static event Action onSelectMusicLoaded = static () => { };

    protected override void OnPress() => Leave();

    public static void Leave()
    {
        if (!EngineRuntime.Current.Scenes.IsRegistered(SelectMusic))
        {
            Debug.Log("Exit: there is no song selection to return to; the run ends.");
            Application.Quit();
            return;
        }
        var load = SceneManager.LoadSceneAsync(SelectMusic, LoadSceneMode.Single);
        load.completed += _ =>
        {
            Background.Instance?.PlayEntrance();
            Account.Instance?.PlayEntrance();
            onSelectMusicLoaded();
        };
    }
}
