using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;

namespace Scenes.SelectMusic;

/// <summary>
/// Clip-event targets of song selection's exit: <see cref="ContinueLoad"/> releases the held gameplay load of the
/// Play button; <see cref="UnLoadScene"/> resets the screen and unloads the scene when the exit leads to the
/// settings screen (a play replaces the scene with its own load).
/// </summary>
public class AnimCallEvents : Behaviour
{
    public Play playButton = null!;

    /// <summary>The settings button, whose screen's entrance must not be lost with this scene.</summary>
    public Settings? settingsButton;

    public void ContinueLoad()
    {
        if (playButton is not null)
        {
            playButton.continueLoad = true;
        }
    }

    public void UnLoadScene()
    {
        if (playButton is not null && playButton.IsLoading)
        {
            return;
        }
        settingsButton?.FinishOpening();
        UIManager.Instance?.ResetState();
        var scene = gameObject.scene;
        if (scene.isLoaded)
        {
            SceneManager.UnloadSceneAsync(scene);
        }
    }
}
