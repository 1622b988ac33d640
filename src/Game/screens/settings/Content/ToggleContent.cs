using Scenes.PublicScripts;
using System.Collections;
using Framebeat.Engine.Tasks;
using Framebeat.Engine.UI;

namespace Scenes.Settings.Content;

/// <summary>
/// A control that flips one bool: a click flips the setting at once and slides the on/off indicator towards its end
/// by a tenth of the remaining distance every 0.00833 s, stopping once within 0.001. A second click before the
/// indicator arrives replaces the slide, so it flips the setting back and the indicator returns.
/// </summary>
public abstract class ToggleContent : ContentBase
{
    /// <summary>Fraction of the remaining distance the indicator covers per step.</summary>
    public const float StepFraction = 0.1f;

    /// <summary>The indicator stops once this close to its end.</summary>
    public const float Arrived = 0.001f;

    /// <summary>Seconds between two steps of the indicator.</summary>
    public const float StepWait = 0.00833f;

    public const string On = "settings.on";
    public const string Off = "settings.off";

    private static readonly WaitForSeconds Pause = new(StepWait);

    /// <summary>The setting this control flips.</summary>
    protected abstract bool Value { get; set; }

    protected virtual string TrueLabel => On;

    protected virtual string FalseLabel => Off;

    protected override void Start()
    {
        ShowSetting();
        thisButton?.onClick.AddListener(OnClick);
    }

    public override void ShowSetting()
    {
        StopAllCoroutines();
        bool value = Value;
        thisSlider?.SetValueWithoutNotify(value ? 1f : 0f);
        ShowLabel(value);
    }

    protected override void OnDestroy() => thisButton?.onClick.RemoveListener(OnClick);

    /// <summary>Right turns the setting on, Left off (a toggle already there stays).</summary>
    public override bool AdjustBy(int direction)
    {
        if (Value != direction > 0)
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

    /// <summary>Flips the setting, shows its label and slides the indicator to the new end.</summary>
    public IEnumerator LerpSlider()
    {
        bool value = !Value;
        Value = value;
        NotifyChanged();
        ShowLabel(value);
        return MoveIndicator(thisSlider, value ? 1f : 0f);
    }

    private void ShowLabel(bool value)
    {
        if (thisTip is not null)
        {
            ScreenText.Set(thisTip, value ? TrueLabel : FalseLabel);
        }
    }

    /// <summary>The indicator's slide towards <paramref name="target"/>, without raising the slider's change event.</summary>
    internal static IEnumerator MoveIndicator(Slider? slider, float target)
    {
        if (slider is null)
        {
            yield break;
        }
        while (Math.Abs(slider.value - target) > Arrived)
        {
            slider.SetValueWithoutNotify(slider.value + ((target - slider.value) * StepFraction));
            yield return Pause;
        }
    }
}
