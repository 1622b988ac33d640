using System.Globalization;

namespace Scenes.Settings.Content;

/// <summary>
/// A time offset in seconds shown and slid in whole milliseconds, with small and big step buttons. The setting has no
/// bounds of its own: the buttons can carry it past the slider's range, where the slider stops at its end and the
/// label keeps showing the true value.
/// </summary>
public abstract class StepContent : ContentBase
{
    /// <summary>Seconds added or taken by the big step buttons.</summary>
    public float bigValue = 0.01f;

    /// <summary>Seconds added or taken by the small step buttons.</summary>
    public float smallValue = 0.001f;

    /// <summary>The setting, in seconds.</summary>
    protected abstract float Value { get; set; }

    protected override void Start()
    {
        thisSlider?.onValueChanged.AddListener(OnSlider);
        bigAdd?.onClick.AddListener(BigAdd);
        bigSubtract?.onClick.AddListener(BigSubtract);
        smallAdd?.onClick.AddListener(SmallAdd);
        smallSubtract?.onClick.AddListener(SmallSubtract);
        UpdateValue2UI();
    }

    protected override void OnDestroy()
    {
        thisSlider?.onValueChanged.RemoveListener(OnSlider);
        bigAdd?.onClick.RemoveListener(BigAdd);
        bigSubtract?.onClick.RemoveListener(BigSubtract);
        smallAdd?.onClick.RemoveListener(SmallAdd);
        smallSubtract?.onClick.RemoveListener(SmallSubtract);
    }

    public override void ShowSetting() => UpdateValue2UI();

    /// <summary>Shows the setting: the slider at its whole milliseconds (without raising its event) and the label "{0}ms".</summary>
    public void UpdateValue2UI()
    {
        int ms = Milliseconds(Value);
        thisSlider?.SetValueWithoutNotify(ms);
        if (thisTip is not null)
        {
            thisTip.text = Label(ms);
        }
    }

    /// <summary>
    /// Whole milliseconds of <paramref name="seconds"/>, truncated toward zero: 0.0129 s is 12 ms, −0.0129 s is −12 ms.
    /// The product is first rounded to a tenth of a millisecond, so that a sum of single-precision steps that lands a
    /// hair below a whole millisecond (35 steps of 0.001 s make 0.034999996 s) still shows that millisecond.
    /// </summary>
    public static int Milliseconds(float seconds) => (int)Math.Truncate(Math.Round(seconds * 1000.0, 1));

    /// <summary>"{0}ms".</summary>
    public static string Label(int milliseconds) => string.Format(CultureInfo.InvariantCulture, "{0}ms", milliseconds);

    private void OnSlider(float milliseconds)
    {
        if (thisTip is not null)
        {
            thisTip.text = Label((int)Math.Truncate(milliseconds));
        }
        Value = milliseconds / 1000f;
        NotifyChanged();
    }

    /// <summary>Left and Right take a small step.</summary>
    public override bool AdjustBy(int direction)
    {
        StepBy(direction, big: false);
        return true;
    }

    /// <summary>A step of <see cref="smallValue"/> (or <see cref="bigValue"/>) in <paramref name="direction"/>, as the step buttons take.</summary>
    public void StepBy(int direction, bool big) => Step(Math.Sign(direction) * (big ? bigValue : smallValue));

    private void BigAdd() => Step(bigValue);

    private void BigSubtract() => Step(-bigValue);

    private void SmallAdd() => Step(smallValue);

    private void SmallSubtract() => Step(-smallValue);

    private void Step(float seconds)
    {
        Value += seconds;
        NotifyChanged();
        UpdateValue2UI();
    }
}
