namespace Scenes.Settings.Content;

/// <summary>Whether the keyboard's keys are fingers in a play: "开" when they are ("disableKeyFingers" false).</summary>
public class KeyFingers : ToggleContent
{
    protected override bool Value
    {
        get => !Settings.disableKeyFingers;
        set => Settings.disableKeyFingers = !value;
    }
}
