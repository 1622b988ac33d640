using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

/// <summary>A packaged licence text shown in full; its heading is the language tables' "settings.about.licenceFile.&lt;path&gt;" (the path's letters and digits).</summary>
public sealed class LicenceFile
{
    [Text(TextRule.ResourcePath)]
    public string path = "";

    public string HeadingKey => "settings.about.licenceFile." + LibraryInfo.Slug(path);
}
