using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.SceneManagement;
using UtilityCode.Singleton;

namespace Scenes.Loading;

/// <summary>
/// The loading screen: a caller prepares the switch with <see cref="SetLoadSceneByName"/> and shows the screen with
/// <see cref="StartLoad"/>; the overlay's and the unit's clip events then run the switch (unload the active scene, load
/// the target beside what is left, make it active, raise <see cref="OnLoadComplete"/> once) and fade the screen out.
/// The screen lives on a kept object (<see cref="Persistent.DontDestroy"/>), since the switch unloads the scene it was called from.
/// </summary>
public class Controller : SceneSingleton<Controller>
{
    public MusicInformation? musicInformation;
    public OverallAnim? overallAnim;

    /// <summary>The camera that draws the loading screen: depth 1 while shown (over the scene cameras), −1 when hidden.</summary>
    public Camera? targetCam;

    /// <summary>The scene switch prepared by <see cref="SetLoadSceneByName"/>.</summary>
    public Action? action;

    private static readonly Action Empty = static () => { };

    /// <summary>Raised when the new scene is active; every handler runs once and is then removed.</summary>
    public event Action OnLoadComplete = Empty;

    /// <summary>Prepares the switch to <paramref name="targetSceneName"/> and returns the controller, so that <see cref="StartLoad"/> can follow.</summary>
    public Controller SetLoadSceneByName(string targetSceneName)
    {
        action = () =>
        {
            var unload = SceneManager.UnloadSceneAsync(SceneManager.GetActiveScene());
            unload.completed += _ =>
            {
                var load = SceneManager.LoadSceneAsync(targetSceneName, LoadSceneMode.Additive);
                load.completed += _ =>
                {
                    if (SceneManager.GetSceneByName(targetSceneName) is { } target)
                    {
                        SceneManager.SetActiveScene(target);
                    }
                    try
                    {
                        OnLoadComplete();
                    }
                    finally
                    {
                        OnLoadComplete = Empty;
                    }
                };
            };
        };
        return this;
    }

    /// <summary>Shows the loading screen, with the song's information when <paramref name="enableMusicInformation"/> is set.</summary>
    public void StartLoad(bool enableMusicInformation, Texture2D? cph, string hard, string hardLevel, string musicName, string composer,
        string illustrator, string charter, float musicLength, int chartNoteCount)
    {
        if (musicInformation is not null)
        {
            if (enableMusicInformation)
            {
                musicInformation.SetCph(cph).SetHard(hard).SetHardLevel(hardLevel).SetMusicName(musicName).SetComposer(composer)
                    .SetIllustrator(illustrator).SetCharter(charter).SetMusicLength(musicLength).SetChartNoteCount(chartNoteCount).SetActive(true);
            }
            else
            {
                musicInformation.SetActive(false);
            }
        }
        if (targetCam is not null)
        {
            targetCam.depth = 1;
        }
        overallAnim?.PlayAnimatorClipByName(OverallAnim.AlphaChange);
    }
}
