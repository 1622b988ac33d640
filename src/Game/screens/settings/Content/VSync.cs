namespace Scenes.Settings.Content;

/// <summary>Whether frames wait for the display's vertical retrace ("vSync"); the window follows at once.</summary>
public class VSync : ToggleContent
{
    protected override bool Value
    {
        get => Settings.vSync;
        set => Settings.vSync = value;
    }
}
