namespace Scenes.Settings.Content;

/// <summary>Switches "Effect" between full ("正常") and reduced ("精简") effects.</summary>
public class Effect : ToggleContent
{
    protected override bool Value
    {
        get => Settings.Effect;
        set => Settings.Effect = value;
    }

    protected override string TrueLabel => "正常";

    protected override string FalseLabel => "精简";
}
