namespace Scenes.PublicScripts;

/// <summary>The look of each panel role (the "panels" of Config/Kit.json), one field per <see cref="PanelRole"/>.</summary>
public sealed class PanelLooks
{
    public PanelLook card = new();
    public PanelLook page = new();
    public PanelLook dialog = new();
    public PanelLook plate = new();
    public PanelLook shade = new();
    public PanelLook bar = new();

    /// <summary>The look of <paramref name="role"/>.</summary>
    public PanelLook Of(PanelRole role) => role switch
    {
        PanelRole.Card => card,
        PanelRole.Page => page,
        PanelRole.Dialog => dialog,
        PanelRole.Plate => plate,
        PanelRole.Shade => shade,
        PanelRole.Bar => bar,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "no such panel role"),
    };
}
