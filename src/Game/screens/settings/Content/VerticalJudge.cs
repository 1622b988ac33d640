namespace Scenes.Settings.Content;

/// <summary>Turns "verticalJudge" on ("开") or off ("关").</summary>
public class VerticalJudge : ToggleContent
{
    protected override bool Value
    {
        get => Settings.verticalJudge;
        set => Settings.verticalJudge = value;
    }
}
