using System.Numerics;
using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Input;
using Framebeat.Engine.SceneManagement;
using Persistent.Canvas;

namespace Scenes.Title;

/// <summary>
/// The start gesture and the title's exit. Once enabled it loads song selection behind the title and holds the title
/// in its idle loop ("Keep"); a swipe longer than <see cref="StartDistance"/> pixels (or the title's Confirm, see
/// <see cref="Begin"/>) plays the exit ("ComingOut"), whose clip event <see cref="UnloadTitleScene"/> unloads the title and brings
/// song selection in.
/// </summary>
public class TouchToStart : Behaviour
{
    public const string Keep = "Keep";
    public const string ComingOut = "ComingOut";

    /// <summary>A swipe must be longer than this many pixels to start; a tap or a shorter swipe does nothing.</summary>
    public const float StartDistance = 300f;

    /// <summary>The title's state machine with the "Keep" and "ComingOut" parameters.</summary>
    public Animator? animator;

    /// <summary>Where the first touch last began and last ended, in screen pixels.</summary>
    public Vector2 downPosition;
    public Vector2 upPosition;

    private bool leaving;
    private bool unloading;

    /// <summary>True once the exit has been started.</summary>
    public bool IsLeaving => leaving;

    protected override void Start()
    {
        var load = SceneManager.LoadSceneAsync(Scenes.SelectMusic.SelectMusicScene.SceneName, LoadSceneMode.Additive);
        load.completed += _ =>
        {
            // A start that came while song selection was still loading keeps its exit.
            if (!leaving)
            {
                SetState(keep: true, comingOut: false);
            }
        };
    }

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                downPosition = touch.position;
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                upPosition = touch.position;
                if (Vector2.Distance(downPosition, upPosition) > StartDistance)
                {
                    Leave();
                }
            }
        }
    }

    /// <summary>Starts as a long swipe does (the title's Confirm: Enter, Space, the gamepad's A or Start).</summary>
    public void Begin()
    {
        if (enabled && isActiveAndEnabled)
        {
            Leave();
        }
    }

    /// <summary>Clip event near the end of the exit: unload the title, bring song selection and the account overlay in.</summary>
    public void UnloadTitleScene()
    {
        if (unloading)
        {
            return;
        }
        unloading = true;
        SceneManager.UnloadSceneAsync(TitleScene.SceneName);
        Scenes.SelectMusic.UIManager.Instance?.PlayEntrance();
        Account.Instance?.PlayEntrance();
    }

    private void Leave()
    {
        if (!leaving)
        {
            leaving = true;
            Debug.Log("title: start, leaving for song selection");
        }
        SetState(keep: false, comingOut: true);
    }

    private void SetState(bool keep, bool comingOut)
    {
        if (animator is null)
        {
            return;
        }
        animator.SetBool(Keep, keep);
        animator.SetBool(ComingOut, comingOut);
    }
}
