namespace Scenes.Settings.Content;

/// <summary>The slider of "hitSoundVolume".</summary>
public class HitSoundVolume : SliderContent
{
    protected override float Value
    {
        get => Settings.hitSoundVolume;
        set => Settings.hitSoundVolume = value;
    }
}
