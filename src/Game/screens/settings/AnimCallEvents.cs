using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;

namespace Scenes.Settings;

/// <summary>Clip-event target of the settings screen's animations.</summary>
public class AnimCallEvents : Behaviour
{
    /// <summary>The end of the exit: the screen's parameters are reset and the scene "Settings" unloads.</summary>
    public void UnLoadScene()
    {
        UIManager.Instance?.ResetState();
        SceneManager.UnloadSceneAsync(SettingsScene.SceneName);
    }
}
