namespace Scenes.Settings.Content;

/// <summary>Turns "purePerfect" on ("开") or off ("关").</summary>
public class PurePerfect : ToggleContent
{
    protected override bool Value
    {
        get => Settings.purePerfect;
        set => Settings.purePerfect = value;
    }
}
