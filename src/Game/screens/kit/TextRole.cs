namespace Scenes.PublicScripts;

/// <summary>What a label is for; each role has one look in the kit's style (Config/Kit.json).</summary>
public enum TextRole
{
    /// <summary>Large numbers and names: the game's name, a result's score.</summary>
    Display = 0,

    /// <summary>A screen's or a page's title.</summary>
    Title = 1,

    /// <summary>A section heading, a panel's title.</summary>
    Heading = 2,

    /// <summary>Running text: a message, a policy, an explanation.</summary>
    Body = 3,

    /// <summary>A row's name or a field's caption, the main line of a list entry.</summary>
    Label = 4,

    /// <summary>A value shown beside its control, a count.</summary>
    Value = 5,

    /// <summary>A second line under a label, a note.</summary>
    Detail = 6,

    /// <summary>Small print: key hints, captions under numbers, the version.</summary>
    Caption = 7,
}
