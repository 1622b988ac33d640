namespace Scenes.PublicScripts;

/// <summary>The look of each button role (the "buttons" of Config/Kit.json), one field per <see cref="ButtonRole"/>.</summary>
public sealed class ButtonLooks
{
    public ButtonLook primary = new();
    public ButtonLook secondary = new();
    public ButtonLook card = new();
    public ButtonLook choice = new();
    public ButtonLook danger = new();

    /// <summary>The look of <paramref name="role"/>.</summary>
    public ButtonLook Of(ButtonRole role) => role switch
    {
        ButtonRole.Primary => primary,
        ButtonRole.Secondary => secondary,
        ButtonRole.Card => card,
        ButtonRole.Choice => choice,
        ButtonRole.Danger => danger,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "no such button role"),
    };
}
