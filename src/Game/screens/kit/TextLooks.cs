namespace Scenes.PublicScripts;

/// <summary>The look of each label role (the "texts" of Config/Kit.json), one field per <see cref="TextRole"/>.</summary>
public sealed class TextLooks
{
    public TextLook display = new();
    public TextLook title = new();
    public TextLook heading = new();
    public TextLook body = new();
    public TextLook label = new();
    public TextLook value = new();
    public TextLook detail = new();
    public TextLook caption = new();

    /// <summary>The look of <paramref name="role"/>.</summary>
    public TextLook Of(TextRole role) => role switch
    {
        TextRole.Display => display,
        TextRole.Title => title,
        TextRole.Heading => heading,
        TextRole.Body => body,
        TextRole.Label => label,
        TextRole.Value => value,
        TextRole.Detail => detail,
        TextRole.Caption => caption,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "no such label role"),
    };
}
