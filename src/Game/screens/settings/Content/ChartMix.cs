namespace Scenes.Settings.Content;

/// <summary>The slider of "chartMix", the density of charts made from a song's audio, shown as a percentage of the standard.</summary>
public class ChartMix : SliderContent
{
    protected override float Value
    {
        get => Settings.chartMix;
        set => Settings.chartMix = value;
    }
}
