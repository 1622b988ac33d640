using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.End;

/// <summary>The save notice's texts and look (Config/SaveNotice.json); sizes in 1920 × 1080 reference units.</summary>
[ConfigSection("SaveNotice")]
public sealed class SaveNoticeConfig
{
    public string writeFailed = "";
    public string invalidResult = "";
    [Between(0, 1)]
    public float anchorX;
    [Between(0, 1)]
    public float anchorY;
    [Between(40, 1920)]
    public float width;
    [Between(16, 1080)]
    public float height;
    [Between(0, 200)]
    public float padding;
    [Between(8, 200)]
    public float fontSize;
    public Color bandColor;
    public Color textColor;
}
