using Scenes.PublicScripts;
using System.Collections;
using System.Globalization;
using Framebeat.Engine;
using Framebeat.Engine.Rendering;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;
using Persistent;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// A server item of the Nim-Ra layer. In the first stage only the main item answers: each press is a connection
/// attempt whose chance grows by 5 % a press, answered after a wait by a fake dialog (the first three presses) or in
/// the status line (later ones); a successful attempt offers the hidden system, whose answer starts the first hidden
/// song. In the second stage every item shows its lock and the others "无法连接"; the main item starts the hidden song
/// at once. Presses during an attempt are ignored.
/// </summary>
public class NimRaItem : HiddenSongButton
{
    public const string Connecting = "nimra.connecting";
    public const string Connected = "nimra.connected";
    public const string Failed = "nimra.failed";
    public const string Unreachable = "nimra.unreachable";
    public const string SuccessMessage = "nimra.successMessage";
    public const string OfferMessage = "nimra.offerMessage";

    /// <summary>The failed turns' message, confirm and cancel labels, by turn (1 to 3).</summary>
    public static readonly (string message, string confirm, string cancel)[] FailedTurns =
    [
        ("nimra.turn1.message", "nimra.turn1.confirm", "nimra.turn1.cancel"),
        ("nimra.turn2.message", "nimra.turn2.confirm", "nimra.turn2.cancel"),
        ("nimra.turn3.message", "nimra.turn3.confirm", "nimra.turn3.cancel"),
    ];

    /// <summary>Presses so far in this visit of song selection.</summary>
    public int clickCount;

    /// <summary>Set in the scene on the one main item.</summary>
    public bool isMain;

    /// <summary>True while a connection attempt is under way.</summary>
    public bool isBusy;

    /// <summary>Where an attempt's number 0 to 99 is drawn from; the scene seeds it, a test may script it.</summary>
    public Random randomSource = new();

    /// <summary>Seconds an attempt shows "连接中" before it answers, and a later answer stays in the status line.</summary>
    public float connectWait = 3f;
    public float statusWait = 1.5f;

    /// <summary>The colour of "无法连接" in the second stage.</summary>
    public Color unreachableColor = new(1f, 0.42f, 0.42f, 1f);

    private bool isUsed;
    private int touchCount;
    private PressAction action;
    private bool answering;

    private enum PressAction
    {
        Nothing,
        Connect,
        StartSong,
    }

    /// <summary>The last attempt's success threshold in percent and its draw (tests and logs).</summary>
    public float LastRange { get; private set; }

    public int LastDraw { get; private set; } = -1;

    protected override void OnStart()
    {
        ScreenText.Set(tip, "");
        if (inputField is not null)
        {
            inputField.interactable = false;
        }
        if (GlobalData.Instance is { AprilFool: true })
        {
            ScreenText.Set(tip, Unreachable);
            tip.color = unreachableColor;
            @lock?.gameObject.SetActive(true);
            if (isMain)
            {
                ScreenText.Set(tip, "");
                action = PressAction.StartSong;
            }
            enabled = false;
            return;
        }
        if (!isMain)
        {
            enabled = false;
            return;
        }
        isUsed = false;
        touchCount = 1;
        action = PressAction.Connect;
    }

    protected override void OnPress()
    {
        if (IsLoading)
        {
            return;
        }
        switch (action)
        {
            case PressAction.Connect when !isBusy:
                StartCoroutine(Connect());
                break;
            case PressAction.StartSong:
                StartCoroutine(StartLoadVesperquill());
                break;
        }
    }

    /// <summary>Loads the first hidden song and opens its play, announced by the play's one-time notice.</summary>
    public IEnumerator StartLoadVesperquill() => StartLoad(announce: true);

    private IEnumerator Connect()
    {
        isBusy = true;
        ScreenText.Set(tip, Connecting);
        clickCount++;
        float range = 5f * clickCount;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", range, clickCount));
        int random = randomSource.Next(0, 100);
        bool success = random < range;
        LastRange = range;
        LastDraw = random;
        Tint(Reddened(clickCount));
        yield return new WaitForSeconds(connectWait);
        Debug.Log($"event: attempt {clickCount} {(success ? "connected" : "failed")}");

        if (!isUsed)
        {
            string message = SuccessMessage;
            string confirm = "nimra.yes", cancel = "nimra.no", close = "nimra.close";
            if (!success)
            {
                (message, confirm, cancel) = FailedTurns[touchCount - 1];
            }
            else
            {
                close = "nimra.ok";
            }
            touchCount++;
            if (touchCount > FailedTurns.Length)
            {
                isUsed = true;
            }
            answering = true;
            NativeDialog.SetLabels(confirm, cancel, close);
            NativeDialog.ShowChoice(DialogTitle, message, _ =>
            {
                answering = false;
                ScreenText.Set(tip, "");
                isBusy = false;
                if (success)
                {
                    NativeDialog.SetLabels(confirm, cancel, "nimra.what");
                    NativeDialog.ShowChoice(DialogTitle, OfferMessage, _ => StartSong());
                }
            });
            yield break;
        }

        ScreenText.Set(tip, success ? Connected : Failed);
        yield return new WaitForSeconds(statusWait);
        ScreenText.Set(tip, "");
        isBusy = false;
        if (success)
        {
            answering = true;
            NativeDialog.SetLabels("nimra.decide", "nimra.cancel", "nimra.ok");
            NativeDialog.ShowMessage(DialogTitle, SuccessMessage, _ =>
            {
                answering = false;
                ScreenText.Set(tip, "");
                isBusy = false;
                NativeDialog.SetLabels("nimra.decide", "nimra.cancel", "nimra.what");
                NativeDialog.ShowMessage(DialogTitle, OfferMessage, _ => StartSong());
            });
        }
    }

    private void StartSong()
    {
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(StartLoadVesperquill());
        }
    }

    /// <summary>
    /// The tint of press <paramref name="clicks"/>: (1, g, g, 1) with g = (13 − clicks) / 13, fully red at press 13
    /// and held there (g never goes below 0) for the presses after it.
    /// </summary>
    public static Color Reddened(int clicks)
    {
        float g = Math.Max(0f, (13f - clicks) / 13f);
        return new Color(1f, g, g, 1f);
    }

    protected override void OnDisable()
    {
        // The layer was closed while an attempt waited: the attempt is dropped, and the item answers again when shown.
        if (isBusy && !answering)
        {
            isBusy = false;
            ScreenText.Set(tip, "");
        }
    }
}
