namespace Scenes.Settings;

public sealed class LicenceFile
{
    public string heading = "";
    public string path = "";
}
