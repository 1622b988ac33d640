using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.End;

/// <summary>The save notice's texts and look (Config/SaveNotice.json); its place is the results screen's.</summary>
[ConfigSection("SaveNotice")]
public sealed class SaveNoticeConfig
{
    public string writeFailed = "results.saveNotice.writeFailed";
    public string invalidResult = "results.saveNotice.invalidResult";
    public Color bandColor;
    public Color textColor;
}
