namespace Scenes.Settings.Content;

/// <summary>Turns "hasOther" on ("开") or off ("关").</summary>
public class MultiTouch : ToggleContent
{
    protected override bool Value
    {
        get => Settings.hasOther;
        set => Settings.hasOther = value;
    }
}
