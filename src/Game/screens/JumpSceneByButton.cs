using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Persistent;
using Scenes.PublicScripts;

namespace Scenes.PublicForm;

/// <summary>
/// A button that opens a scene (single mode, at once). With <see cref="return2LastScene"/> it goes back to the scene
/// recorded in <see cref="GlobalData.return2Where"/>; either way it records its own scene there for the next one.
/// </summary>
public class JumpSceneByButton : PublicButton
{
    /// <summary>The scene a press opens.</summary>
    public string targetScene = "";

    /// <summary>Take the target from <see cref="GlobalData.return2Where"/> instead.</summary>
    public bool return2LastScene;

    protected override void OnStart()
    {
        var global = GlobalData.Instance;
        if (global is null)
        {
            Debug.LogError($"JumpSceneByButton on '{name}': there is no GlobalData; the scene to go back to is unknown.");
            return;
        }
        if (return2LastScene)
        {
            targetScene = global.return2Where;
        }
        // The scene this button lives in (the active one when it was built).
        global.return2Where = gameObject.scene.name;
    }

    protected override void OnPress()
    {
        if (string.IsNullOrEmpty(targetScene))
        {
            Debug.LogError($"JumpSceneByButton on '{name}' has no scene to open.");
            return;
        }
        SceneManager.LoadScene(targetScene, LoadSceneMode.Single);
    }
}
