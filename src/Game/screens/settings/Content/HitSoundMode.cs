using Scenes.PublicScripts;
using System.Collections;
using Framebeat.Engine;
using Mode = Data.Enumerate.HitSoundMode;

namespace Scenes.Settings.Content;

/// <summary>
/// The three-valued "hitSoundMode" toggle: a click switches between <c>AtOnce</c> ("即时", indicator at 0) and
/// <c>Strandard</c> ("正解", at 1). <c>Mixed</c> ("混合", at 0.5) is shown but a click on it changes nothing and logs
/// "没有这个模式"; a stored value outside 0..2 logs it at start and leaves the control without a click handler.
/// </summary>
public class HitSoundMode : ContentBase
{
    public const string NoSuchMode = "没有这个模式";

    private static readonly float[] Positions = [0f, 1f, 0.5f];
    private static readonly string[] Labels = ["settings.hitSoundMode.atOnce", "settings.hitSoundMode.strandard", "settings.hitSoundMode.mixed"];

    private bool listening;

    protected override void Start()
    {
        int mode = (int)Settings.hitSoundMode;
        if (mode is < 0 or > 2)
        {
            Debug.LogError(NoSuchMode);
            return;
        }
        thisSlider?.SetValueWithoutNotify(Positions[mode]);
        ShowLabel(mode);
        thisButton?.onClick.AddListener(OnClick);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            thisButton?.onClick.RemoveListener(OnClick);
        }
    }

    /// <summary>Right chooses <c>Strandard</c>, Left <c>AtOnce</c>; as a press, a click on any other mode is refused.</summary>
    public override bool AdjustBy(int direction)
    {
        if (listening && Settings.hitSoundMode != (direction > 0 ? Mode.Strandard : Mode.AtOnce))
        {
            OnClick();
        }
        return true;
    }

    private void OnClick()
    {
        StopAllCoroutines();
        StartCoroutine(LerpSlider());
    }

    /// <summary>Switches the mode and slides the indicator; a mode other than the first two is refused with the error.</summary>
    public IEnumerator LerpSlider()
    {
        Mode next;
        switch (Settings.hitSoundMode)
        {
            case Mode.AtOnce:
                next = Mode.Strandard;
                break;
            case Mode.Strandard:
                next = Mode.AtOnce;
                break;
            default:
                Debug.LogError(NoSuchMode);
                yield break;
        }
        Settings.hitSoundMode = next;
        NotifyChanged();
        ShowLabel((int)next);
        var slide = ToggleContent.MoveIndicator(thisSlider, next == Mode.AtOnce ? 0f : 1f);
        while (slide.MoveNext())
        {
            yield return slide.Current;
        }
    }

    private void ShowLabel(int mode)
    {
        if (thisTip is not null)
        {
            ScreenText.Set(thisTip, Labels[mode]);
        }
    }
}
