using Framebeat.Engine;
using Framebeat.Engine.UI;
using Persistent;
using Scenes.PublicScripts;
using UtilityCode.Singleton;

namespace Scenes.SelectMusic;

/// <summary>
/// The song-selection screen's controller: its entrance and exit through "Entrance" and "ComingOut", and whether the
/// screen takes input: none before its entrance, while a play is being loaded and while it leaves (its keys are those
/// of its focus layer, see <see cref="SelectMusicScene"/>). Back asks whether to quit the game.
/// </summary>
public class UIManager : ScreenController<UIManager>
{
    /// <summary>The group of the whole screen: its input is switched off while the screen is not in front.</summary>
    public CanvasGroup? group;

    public MusicListContent? list;
    public HardEdge? hardEdge;
    public Play? play;

    /// <summary>The seasonal mode's layer.</summary>
    public S20250401.DialogCanvas? eventLayer;

    /// <summary>The quit dialog's texts, as keys of the language tables (set from the screen's configuration).</summary>
    public string quitTitle = "";
    public string quitMessage = "";
    public string quitConfirm = "";
    public string quitCancel = "";

    /// <summary>Seconds the screen is shown before the play is prepared in the background.</summary>
    public float playWarmUpDelay = 1f;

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

    public override void PlayEntrance()
    {
        base.PlayEntrance();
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
        // A press of Play meanwhile loads the play itself: no warm-up beside its load.
        if (IsShown && FindAnyObjectByType<Play>() is not { IsLoading: true })
        {
            Scenes.Gameplay.GameplayScene.PrepareAhead();
        }
    }

    public override void PlayComingOut()
    {
        base.PlayComingOut();
        IsShown = false;
        IsLeaving = true;
        SetInput(false);
    }

    /// <summary>Switches the screen's pointer and key input on or off (a play being loaded keeps it off).</summary>
    public void SetInput(bool on)
    {
        if (group is not null)
        {
            group.interactable = on;
            group.blocksRaycasts = on;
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
}
