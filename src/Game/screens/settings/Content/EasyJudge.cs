namespace Scenes.Settings.Content;

/// <summary>Turns "easyJudge" on ("开") or off ("关").</summary>
public class EasyJudge : ToggleContent
{
    protected override bool Value
    {
        get => Settings.easyJudge;
        set => Settings.easyJudge = value;
    }
}
