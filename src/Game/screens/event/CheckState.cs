using Scenes.PublicScripts;
using System.Collections;
using Framebeat.Engine;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;
using Persistent;

namespace Scenes.SelectMusic.S20250401;

/// <summary>
/// The code item of the Nim-Ra layer, there only in the second stage: its input field takes the mode's access code.
/// The right code opens "连接成功！", whose confirmation starts the second hidden song; the first wrong code of a visit
/// opens "连接失败", later ones show it in the status line for a while. Every code entered is cleared from the field
/// at once. Ending an edit with nothing typed (a click into the field and away) checks nothing.
/// </summary>
public class CheckState : HiddenSongButton
{
    public const string CodeName = "nimra.codeName";
    public const string RightCode = "nimra.rightCode";
    public const string WrongCode = "nimra.wrongCode";

    /// <summary>The eight-digit access code (the one the results screen's hint spells).</summary>
    public string? accessCode;

    /// <summary>Seconds a later wrong code's status stays in the status line.</summary>
    public float statusWait = 2f;

    private bool isUsed;
    private Coroutine? status;

    protected override void OnStart()
    {
        ScreenText.Set(tip, "");
        if (GlobalData.Instance is not { AprilFool: true })
        {
            // Hidden at once, so that the item is not drawn in the frame before it is gone.
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        ScreenText.Set(nimRaName, CodeName);
        if (inputField is not null)
        {
            inputField.interactable = true;
            inputField.onEndEdit.AddListener(Check);
        }
        if (accessCode is not { Length: 8 } || !accessCode.All(char.IsAsciiDigit))
        {
            Debug.LogError("event: the access code in the configuration is not eight digits; no code opens the second hidden song.");
        }
    }

    /// <summary>A press on the item starts typing into its field.</summary>
    protected override void OnPress()
    {
        if (!IsLoading && inputField is { isFocused: false })
        {
            inputField.ActivateInputField();
        }
    }

    /// <summary>Checks a code entered in the field.</summary>
    public void Check(string text)
    {
        if (IsLoading || string.IsNullOrEmpty(text))
        {
            return;
        }
        bool right = string.Equals(text, accessCode, StringComparison.Ordinal);
        Debug.Log($"event: code {(right ? "right" : "wrong")}");
        if (right)
        {
            if (GlobalData.Instance is { } global)
            {
                global.AprilFoolNewGamePlus = true;
            }
            NativeDialog.ShowChoice(DialogTitle, RightCode, confirmed =>
            {
                if (confirmed && gameObject.activeInHierarchy)
                {
                    StartCoroutine(StartLoadCindermoth());
                }
            });
        }
        else if (!isUsed)
        {
            isUsed = true;
            NativeDialog.ShowChoice(DialogTitle, WrongCode, _ => tip.text = "");
        }
        else
        {
            StopCoroutine(status);
            status = StartCoroutine(ShowWrongCode());
        }
        inputField?.SetTextWithoutNotify("");
    }

    /// <summary>Loads the second hidden song and opens its play.</summary>
    public IEnumerator StartLoadCindermoth() => StartLoad(announce: false);

    private IEnumerator ShowWrongCode()
    {
        ScreenText.Set(tip, WrongCode);
        yield return new WaitForSeconds(statusWait);
        ScreenText.Set(tip, "");
    }

    protected override void OnDisable()
    {
        // The layer was closed while the status was shown: it is not left standing.
        if (ScreenText.KeyOf(tip) == WrongCode)
        {
            ScreenText.Set(tip, "");
        }
    }
}
