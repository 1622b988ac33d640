namespace Scenes.Settings.Content;

/// <summary>Switches "Effect" between full ("正常") and reduced ("精简") effects.</summary>
public class Effect : ToggleContent
{
    protected override bool Value
    {
        get => Settings.Effect;
        set => Settings.Effect = value;
    }

    protected override string TrueLabel => "settings.effect.full";

    protected override string FalseLabel => "settings.effect.reduced";
}
