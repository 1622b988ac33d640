namespace Scenes.Settings.Content;

/// <summary>The slider of "musicVolume".</summary>
public class MusicVolume : SliderContent
{
    protected override float Value
    {
        get => Settings.musicVolume;
        set => Settings.musicVolume = value;
    }
}
