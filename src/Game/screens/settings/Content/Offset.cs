namespace Scenes.Settings.Content;

/// <summary>The player's offset ("offset", seconds, signed: positive plays the music later against the notes).</summary>
public class Offset : StepContent
{
    protected override float Value
    {
        get => Settings.offset;
        set => Settings.offset = value;
    }
}
