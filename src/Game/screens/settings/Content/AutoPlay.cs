namespace Scenes.Settings.Content;

/// <summary>Turns "autoPlay" on ("开") or off ("关").</summary>
public class AutoPlay : ToggleContent
{
    protected override bool Value
    {
        get => Settings.autoPlay;
        set => Settings.autoPlay = value;
    }
}
