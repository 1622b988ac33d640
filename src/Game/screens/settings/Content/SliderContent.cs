using System.Globalization;
using Text = Framebeat.Engine.UI.Text;

namespace Scenes.Settings.Content;

/// <summary>
/// A control bound to one float: the slider shows the setting when the screen opens (without raising its change
/// event), and every change of the slider is the new setting, unchanged. Nothing that is playing or showing picks the
/// change up; the setting's readers see it the next time they read it.
/// </summary>
public abstract class SliderContent : ContentBase
{
    /// <summary>An optional readout of the value as a percentage (volumes, dimming).</summary>
    public Text? readout;

    /// <summary>The setting this control is bound to.</summary>
    protected abstract float Value { get; set; }

    protected override void Start()
    {
        thisSlider?.onValueChanged.AddListener(OnValueChanged);
        ShowSetting();
    }

    public override void ShowSetting()
    {
        thisSlider?.SetValueWithoutNotify(Value);
        Show(Value);
    }

    protected override void OnDestroy() => thisSlider?.onValueChanged.RemoveListener(OnValueChanged);

    /// <summary>Left and Right move the slider by a twentieth of its range (in whole steps of a stepped slider).</summary>
    public override bool AdjustBy(int direction)
    {
        if (thisSlider is not { } slider)
        {
            return false;
        }
        float step = (slider.maxValue - slider.minValue) / 20f;
        if (slider is SteppedSlider { step: > 0f } stepped)
        {
            step = Math.Max(stepped.step, MathF.Round(step / stepped.step) * stepped.step);
        }
        slider.value = Math.Clamp(slider.value + (direction * step), slider.minValue, slider.maxValue);
        return true;
    }

    private void OnValueChanged(float value)
    {
        Value = value;
        NotifyChanged();
        Show(value);
    }

    /// <summary>Shows the value in the control's texts.</summary>
    protected virtual void Show(float value)
    {
        if (readout is not null)
        {
            readout.text = string.Format(CultureInfo.InvariantCulture, "{0:0}%", value * 100f);
        }
    }
}
