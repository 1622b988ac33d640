namespace Scenes.Settings.Content;

/// <summary>Turns "enableHitSound" on ("开") or off ("关").</summary>
public class HitSound : ToggleContent
{
    protected override bool Value
    {
        get => Settings.enableHitSound;
        set => Settings.enableHitSound = value;
    }
}
