using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

public sealed class LicenceFile
{
    public string heading = "";
    [Text(TextRule.ResourcePath)]
    public string path = "";
}
