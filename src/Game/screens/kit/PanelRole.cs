namespace Scenes.PublicScripts;

/// <summary>What a panel is for; each role has one look in the kit's style (Config/Kit.json).</summary>
public enum PanelRole
{
    /// <summary>A rounded card on a screen: a row, a group of values.</summary>
    Card = 0,

    /// <summary>A page or a panel over a screen: the privacy policy, a settings page, the pause screen's card.</summary>
    Page = 1,

    /// <summary>A dialog's box.</summary>
    Dialog = 2,

    /// <summary>A small plate behind a readout: the account, the volume.</summary>
    Plate = 3,

    /// <summary>A full-screen shade that dims what lies behind and takes the presses meant for it.</summary>
    Shade = 4,

    /// <summary>A strip along an edge: a top bar, a list's side.</summary>
    Bar = 5,
}
