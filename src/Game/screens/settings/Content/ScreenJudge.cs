namespace Scenes.Settings.Content;

/// <summary>Turns "screenJudge" on ("开") or off ("关").</summary>
public class ScreenJudge : ToggleContent
{
    protected override bool Value
    {
        get => Settings.screenJudge;
        set => Settings.screenJudge = value;
    }
}
