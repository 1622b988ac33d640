namespace Scenes.Settings.Content;

/// <summary>Turns "APFC" on ("开") or off ("关").</summary>
public class APFC : ToggleContent
{
    protected override bool Value
    {
        get => Settings.APFC;
        set => Settings.APFC = value;
    }
}
