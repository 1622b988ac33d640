using Framebeat.Engine.UI;

namespace Scenes.Settings.Content;

/// <summary>A slider whose value snaps to whole steps from its minimum (kept to four decimals, so 1.05 stays 1.05).</summary>
public class SteppedSlider : Slider
{
    /// <summary>The step; 0 or less for none.</summary>
    public float step;

    protected override void Set(float input, bool sendCallback)
    {
        if (step > 0 && float.IsFinite(input))
        {
            double snapped = minValue + (Math.Round((input - minValue) / (double)step) * step);
            input = (float)Math.Round(snapped, 4);
        }
        base.Set(input, sendCallback);
    }
}
