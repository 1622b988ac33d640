namespace Scenes.Settings;

public sealed class LibraryInfo
{
    public string name = "";
    public string version = "";
    public string licence = "";
    public string use = "";
}
