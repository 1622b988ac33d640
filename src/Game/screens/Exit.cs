using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Persistent.Canvas;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>
/// The way out of a play: opens song selection (single mode) and, once it is there, brings back the shared
/// background and the account overlay that the play had put away, and plays song selection's entrance.
/// </summary>
public class Exit : PublicButton
{
    public const string SelectMusic = "SelectMusic";

    /// <summary>Raised when song selection has loaded from here, after the entrances have been started.</summary>
    public static event Action onSelectMusicLoaded = static () => { };

    protected override void OnPress() => Leave();

    public static void Leave()
    {
        Debug.Log("Exit: leaving the play for song selection");
        var load = SceneManager.LoadSceneAsync(SelectMusic, LoadSceneMode.Single);
        load.completed += _ =>
        {
            Background.Instance?.PlayEntrance();
            Account.Instance?.PlayEntrance();
            Scenes.SelectMusic.UIManager.Instance?.PlayEntrance();
            onSelectMusicLoaded();
        };
    }
}
