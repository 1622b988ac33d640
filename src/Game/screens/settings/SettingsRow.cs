namespace Scenes.Settings;

/// <summary>One row of the list: <see cref="control"/> names its control, or <see cref="section"/> makes a heading; the row's texts are the language tables' "settings.&lt;control&gt;.title", ".detail" and ".button", a heading's "settings.section.&lt;section&gt;".</summary>
public sealed class SettingsRow
{
    public string? control;
    public string? section;

    /// <summary>The key of the row's name.</summary>
    public string TitleKey => Key("title");

    /// <summary>The key of the line under the name.</summary>
    public string DetailKey => Key("detail");

    /// <summary>The key of the text on the row's button (the calibration and the pages).</summary>
    public string ButtonKey => Key("button");

    /// <summary>The key of a section heading.</summary>
    public string SectionKey => "settings.section." + section;

    private string Key(string part) => control is { Length: > 0 } c ? $"settings.{char.ToLowerInvariant(c[0])}{c[1..]}.{part}" : "";
}
