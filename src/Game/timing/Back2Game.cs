using Framebeat.Engine;
using Manager;
using Persistent;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>The resume button of the pause screen: runs the clock and the music on, gives the touches back (unless autoplay is on) and hides the pause screen.</summary>
public class Back2Game : PublicButton
{
    /// <summary>While true the button does nothing.</summary>
    public bool isRunning;

    protected override void OnPress() => Resume();

    public void Resume()
    {
        if (isRunning)
        {
            return;
        }
        ProgressManager.Instance?.ContinuePlay();
        if (!PlaySettings.Current.autoPlay && SpeckleManager.Instance is { } speckles)
        {
            speckles.enabled = true;
        }
        isRunning = false;
        if (AssetManager.Instance?.box is { } boxes && !boxes.gameObject.activeSelf)
        {
            boxes.gameObject.SetActive(true);
        }
        UIManager.Instance?.pauseCanvas?.SetActive(false);
    }
}
