namespace Scenes.Settings.Content;

/// <summary>The slider of "uiSoundVolume".</summary>
public class UISoundVolume : SliderContent
{
    protected override float Value
    {
        get => Settings.uiSoundVolume;
        set => Settings.uiSoundVolume = value;
    }
}
