using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.Tasks;
using Persistent;
using Scenes.PublicScripts;

namespace Scenes.Settings;

/// <summary>
/// The back button: opens, on top, the scene <see cref="GlobalData.return2Where"/> names (song selection), records
/// "Settings" there, plays this screen's exit and, <see cref="waitTime"/> later, song selection's entrance. It works
/// once: a second press while leaving would open song selection twice.
/// </summary>
public class Return : PublicButton
{
    public const string Fallback = SceneNames.SelectMusic;

    /// <summary>Seconds between the start of this screen's exit and song selection's entrance.</summary>
    public float waitTime;

    private bool leaving;
    private bool entered;

    protected override void OnPress() => Press();

    /// <summary>Leaves the screen (the button, or Esc).</summary>
    public void Press()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        if (thisButton is not null)
        {
            thisButton.interactable = false;
        }
        UIManager.Instance?.KeepChanges();
        StartCoroutine(Return2LastScene());
    }

    private IEnumerator Return2LastScene()
    {
        var global = GlobalData.Instance;
        string target = global?.return2Where ?? Fallback;
        if (target == SettingsScene.SceneName || !EngineRuntime.Current.Scenes.IsRegistered(target))
        {
            // Opening this screen again on top of itself (or a scene that does not exist) would leave the player nowhere.
            Debug.LogError($"Settings: cannot go back to \"{target}\"; going to {Fallback} instead.");
            target = Fallback;
        }
        SceneManager.LoadSceneAsync(target, LoadSceneMode.Additive);
        if (global is not null)
        {
            global.return2Where = SettingsScene.SceneName;
        }
        UIManager.Instance?.PlayComingOut();
        yield return new WaitForSeconds(waitTime);
        Enter();
    }

    private void Enter()
    {
        entered = true;
        Scenes.SelectMusic.UIManager.Instance?.PlayEntrance();
    }

    /// <summary>An exit shorter than the wait unloads this screen first: song selection still comes in.</summary>
    protected override void OnDestroy()
    {
        if (leaving && !entered)
        {
            Enter();
        }
    }
}
