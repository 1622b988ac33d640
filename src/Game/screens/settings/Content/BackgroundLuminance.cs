namespace Scenes.Settings.Content;

/// <summary>The slider of "backgroundLuminance".</summary>
public class BackgroundLuminance : SliderContent
{
    protected override float Value
    {
        get => Settings.backgroundLuminance;
        set => Settings.backgroundLuminance = value;
    }
}
