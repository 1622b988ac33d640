namespace Scenes.PublicScripts;

/// <summary>What a button is for; each role has one look, with its five states, in the kit's style (Config/Kit.json).</summary>
public enum ButtonRole
{
    /// <summary>The one action a screen is about: Play, Agree, Continue, Apply.</summary>
    Primary = 0,

    /// <summary>Every other action: Back, Settings, Retry, Cancel, a step.</summary>
    Secondary = 1,

    /// <summary>A whole card that acts as a button: a settings row's toggle, a server of the seasonal layer.</summary>
    Card = 2,

    /// <summary>A choice among several, one of them chosen: a difficulty, a page's tab.</summary>
    Choice = 3,

    /// <summary>An action that ends or discards: Reject, Quit.</summary>
    Danger = 4,
}
