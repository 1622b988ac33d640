namespace Scenes.Settings;

/// <summary>A library the game is built on; what it does for the game is the language tables' "settings.about.use.&lt;name&gt;" (the name without its dots and spaces).</summary>
public sealed class LibraryInfo
{
    public string name = "";
    public string version = "";

    /// <summary>The licence's short name; a licence that needs words ("parts under …") is the tables' "settings.about.licence.&lt;name&gt;".</summary>
    public string licence = "";

    public string UseKey => "settings.about.use." + Slug(name);

    public string LicenceKey => "settings.about.licence." + Slug(name);

    /// <summary>A name as a part of a key: its letters and digits.</summary>
    public static string Slug(string name) => string.Concat((name ?? "").Where(char.IsAsciiLetterOrDigit));
}
