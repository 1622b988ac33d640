using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.Tasks;
using Manager;
using Scenes.PublicScripts;

namespace Scenes.Gameplay;

/// <summary>
/// The pause button of the play screen. It cannot be used during the first 1.6 s of the scene; pressing it (or the
/// play's Back or the gamepad's Start, see <see cref="PauseScreen"/>, or the window losing focus once play has started)
/// stops the clock, the music and the touches and shows the pause screen. Back on the pause screen resumes; Back or the
/// button during the resume countdown pauses again. The end of the lock and each pause are logged ("pause: the pause
/// button answers", "pause: the play is paused").
/// </summary>
public class Pause : PublicButton
{
    /// <summary>Seconds after the scene starts during which the button is not interactable.</summary>
    public const float LockTime = 1.6f;

    protected override void OnStart() => StartCoroutine(Arm());

    private IEnumerator Arm()
    {
        if (thisButton is null)
        {
            yield break;
        }
        thisButton.interactable = false;
        yield return new WaitForSeconds(LockTime);
        thisButton.interactable = true;
        Debug.Log("pause: the pause button answers");
    }

    protected override void OnPress() => PausePlay();

    /// <summary>Stops the clock and the music, disables the touch tracker and shows the pause screen (a resume countdown stops).</summary>
    public static void PausePlay()
    {
        ResumeCountdown.Instance?.Cancel();
        ProgressManager.Instance?.PausePlay();
        if (SpeckleManager.Instance is { } speckles)
        {
            speckles.enabled = false;
        }
        UIManager.Instance?.pauseCanvas?.SetActive(true);
        Debug.Log("pause: the play is paused");
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus && !Application.isEditor && StateManager.Instance is { IsPlaying: true })
        {
            PausePlay();
        }
    }

    /// <summary>The play's Back (Esc) or the gamepad's Start: pauses (or pauses again during the resume countdown), unless the button is still locked.</summary>
    public void PressFromKeys()
    {
        if (thisButton is not null && thisButton.IsInteractable())
        {
            PausePlay();
        }
    }
}
