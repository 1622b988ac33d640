namespace Scenes.Settings.Content;

/// <summary>The offset of the standard hit sounds ("strandardHitSoundOffset", seconds).</summary>
public class StrandardHitSoundOffset : StepContent
{
    protected override float Value
    {
        get => Settings.strandardHitSoundOffset;
        set => Settings.strandardHitSoundOffset = value;
    }
}
