using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.SceneManagement;
using Framebeat.Engine.Tasks;
using Persistent;
using Scenes.PublicScripts;

namespace Scenes.SelectMusic;

/// <summary>
/// The settings button of song selection: opens the settings screen on top (additively), song selection leaves,
/// and after <see cref="waitTime"/> the settings screen plays its entrance. The exit's clip event then unloads
/// song selection.
/// </summary>
public class Settings : PublicButton
{
    public const string SettingsScene = SceneNames.Settings;

    /// <summary>Seconds between the press and the settings screen's entrance.</summary>
    public float waitTime;

    /// <summary>True from the press until the settings screen has been asked to play its entrance.</summary>
    public bool IsOpening { get; private set; }

    protected override void OnPress()
    {
        if (IsOpening || UIManager.Instance is { IsLeaving: true })
        {
            return;
        }
        StartCoroutine(Open());
    }

    private IEnumerator Open()
    {
        IsOpening = true;
        SceneManager.LoadSceneAsync(SettingsScene, LoadSceneMode.Additive);
        if (GlobalData.Instance is { } global)
        {
            global.return2Where = SelectMusicScene.SceneName;
        }
        MusicPreview.Instance?.Stop(keepDucked: false);
        UIManager.Instance?.PlayComingOut();
        Debug.Log("select: settings");
        yield return new WaitForSeconds(waitTime);
        FinishOpening();
    }

    /// <summary>Plays the settings screen's entrance now if the press is still waiting for it (the scene is about to be unloaded).</summary>
    public void FinishOpening()
    {
        if (!IsOpening)
        {
            return;
        }
        IsOpening = false;
        global::Scenes.Settings.UIManager.Instance?.PlayEntrance();
    }
}
