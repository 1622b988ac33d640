using Framebeat.Engine;
using Framebeat.Engine.Animation;
using Framebeat.Engine.Input;
using Framebeat.Engine.UI;
using Persistent;
using UtilityCode.Singleton;
using Scenes.PublicScripts;

namespace Scenes.SelectMusic;

/// <summary>
/// The song-selection screen's controller: its entrance and exit through "Entrance" and "ComingOut", and the
/// desktop keys while the screen is in front and neither a dialog nor the seasonal mode's layer is shown: Up and Down move one song, Left and Right
/// one difficulty, Enter presses Play and Esc asks whether to quit the game. The screen takes no input before
/// its entrance, while a play is being loaded and while it leaves.
/// </summary>
public class UIManager : SceneSingleton<UIManager>
{
    public Animator? animator;

    /// <summary>The group of the whole screen: its input is switched off while the screen is not in front.</summary>
    public CanvasGroup? group;

    public MusicListContent? list;
    public HardEdge? hardEdge;
    public Play? play;

    /// <summary>The seasonal mode's layer: while it is shown the screen's keys are its own.</summary>
    public S20250401.DialogCanvas? eventLayer;

    public string quitTitle = "退出游戏";
    public string quitMessage = "要退出 Framebeat 吗？";
    public string quitConfirm = "退出";
    public string quitCancel = "取消";

    /// <summary>Seconds the screen is shown before the play is prepared in the background.</summary>
    public float playWarmUpDelay = 1f;

    private bool dialogOpenLastFrame;

    /// <summary>True once the entrance has been asked for and until the exit is.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True from the exit's start until the screen is gone or comes back.</summary>
    public bool IsLeaving { get; private set; }

    protected override void OnAwake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        Scenes.End.Continue.onSelectMusicLoaded += PlayEntrance;
        Scenes.Gameplay.Exit.onSelectMusicLoaded += PlayEntrance;
        SetInput(false);
    }

    protected override void OnDestroy()
    {
        Scenes.End.Continue.onSelectMusicLoaded -= PlayEntrance;
        Scenes.Gameplay.Exit.onSelectMusicLoaded -= PlayEntrance;
    }

    public void PlayEntrance()
    {
        Set(true, false);
        IsShown = true;
        IsLeaving = false;
        SetInput(play is not { IsLoading: true });
        list?.ShowBackground();
        if (list is not null && MusicPackData.Instance is { } selection && play is not { IsLoading: true })
        {
            MusicPreview.Instance?.Request(selection.CurrentMusicIndex);
        }
        if (!Scenes.Gameplay.GameplayScene.PreparedAhead)
        {
            StartCoroutine(PrepareThePlayWhenShown());
        }
    }

    /// <summary>Once the screen has been shown a while, the play's code and pictures are made ready on worker threads (once a run).</summary>
    private System.Collections.IEnumerator PrepareThePlayWhenShown()
    {
        yield return new Framebeat.Engine.Tasks.WaitForSeconds(playWarmUpDelay);
        if (IsShown)
        {
            Scenes.Gameplay.GameplayScene.PrepareAhead();
        }
    }

    public void PlayComingOut()
    {
        Set(false, true);
        IsShown = false;
        IsLeaving = true;
        SetInput(false);
    }

    public void ResetState() => Set(false, false);

    /// <summary>Switches the screen's pointer input on or off (a play being loaded keeps it off).</summary>
    public void SetInput(bool on)
    {
        if (group is not null)
        {
            group.interactable = on;
            group.blocksRaycasts = on;
        }
    }

    protected override void Update()
    {
        bool dialogOpen = UISystem.Current.Dialogs.IsOpen || eventLayer is { IsShown: true };
        // The key that answered a dialog or closed the seasonal layer this frame is not also a key for the screen.
        bool skip = dialogOpen || dialogOpenLastFrame;
        dialogOpenLastFrame = dialogOpen;
        if (skip || !IsShown || IsLeaving || play is { IsLoading: true })
        {
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            AskToQuit();
        }
        else if (Input.GetKeyDown(Key.Enter))
        {
            play?.Press();
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            list?.MoveBy(-1);
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            list?.MoveBy(1);
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            hardEdge?.ChooseNext(-1);
        }
        else if (Input.GetKeyDown(Key.Right))
        {
            hardEdge?.ChooseNext(1);
        }
    }

    /// <summary>Asks through the dialog layer whether to quit; confirming quits the game.</summary>
    public void AskToQuit()
    {
        NativeDialog.SetLabels(quitConfirm, quitCancel, quitCancel);
        NativeDialog.ShowChoice(quitTitle, quitMessage, static confirmed =>
        {
            if (confirmed)
            {
                Debug.Log("select: quit");
                Application.Quit();
            }
        });
    }

    private void Set(bool entrance, bool comingOut) => ScreenAnimation.Set(animator, entrance, comingOut);
}
