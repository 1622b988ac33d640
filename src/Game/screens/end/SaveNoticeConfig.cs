using Framebeat.Engine.Rendering;

namespace Scenes.End;

/// <summary>The save notice's texts and look (Config/SaveNotice.json); sizes in 1920 × 1080 reference units.</summary>
public sealed class SaveNoticeConfig
{
    public string writeFailed = "成绩未能保存：无法写入存档（请检查数据文件夹）";
    public string invalidResult = "成绩未保存：这次的结果无效";
    public float anchorX = 0.27f;
    public float anchorY = 0.93f;
    public float width = 780f;
    public float height = 64f;
    public float padding = 22f;
    public float fontSize = 30f;
    public Color bandColor = new(0.55f, 0.12f, 0.1f, 0.92f);
    public Color textColor = new(1f, 0.93f, 0.9f, 1f);
}
