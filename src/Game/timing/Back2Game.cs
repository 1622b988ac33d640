using Framebeat.Engine;
using Manager;
using Persistent;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>
/// The resume button of the pause screen: hides the pause screen and, after the countdown (<see cref="ResumeCountdown"/>),
/// runs the clock and the music on and gives the touches back (unless autoplay is on).
/// </summary>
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
        UIManager.Instance?.pauseCanvas?.SetActive(false);
        if (ResumeCountdown.Instance is { } countdown)
        {
            countdown.Begin(RunOn);
        }
        else
        {
            RunOn();
        }
        isRunning = false;
    }

    /// <summary>The play runs on: clock and music, the touches (not under autoplay), the boxes' root.</summary>
    public static void RunOn()
    {
        ProgressManager.Instance?.ContinuePlay();
        if (!PlaySettings.Current.autoPlay && SpeckleManager.Instance is { } speckles)
        {
            speckles.enabled = true;
        }
        if (AssetManager.Instance?.box is { } boxes && !boxes.gameObject.activeSelf)
        {
            boxes.gameObject.SetActive(true);
        }
        UIManager.Instance?.pauseCanvas?.SetActive(false);
    }
}
