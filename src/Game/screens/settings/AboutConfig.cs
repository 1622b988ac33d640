namespace Scenes.Settings;

/// <summary>What the about page names: the game's title, its licence files and its libraries.</summary>
public sealed class AboutConfig
{
    public string title = "settings.about.title";
    public string gameName = "settings.about.gameName";
    public string summary = "settings.about.summary";

    /// <summary>Packaged text files shown in full, by resource path without extension, with a heading each.</summary>
    public List<LicenceFile> licences = new();

    public List<LibraryInfo> libraries = new();
}
