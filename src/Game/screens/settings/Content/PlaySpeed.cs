using System.Globalization;

namespace Scenes.Settings.Content;

/// <summary>
/// The slider of the play speed (not stored: it lasts for the run). Its label shows the value in the general number
/// format, also when the screen opens, so a speed changed earlier in the run is not shown as the default.
/// </summary>
public class PlaySpeed : SliderContent
{
    protected override float Value
    {
        get => Settings.playSpeed;
        set => Settings.playSpeed = value;
    }

    protected override void Show(float value)
    {
        base.Show(value);
        if (thisTip is not null)
        {
            thisTip.text = string.Format(CultureInfo.InvariantCulture, "{0}", value);
        }
    }
}
