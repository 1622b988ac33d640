using Framebeat.Engine.Rendering;

namespace Scenes.End;

/// <summary>The save notice's texts and look (Config/SaveNotice.json); its place is the results screen's.</summary>
public sealed class SaveNoticeConfig
{
    public string writeFailed = "成绩未能保存：无法写入存档（请检查数据文件夹）";
    public string invalidResult = "成绩未保存：这次的结果无效";
    public Color bandColor = new(0.55f, 0.12f, 0.1f, 0.92f);
    public Color textColor = new(1f, 0.93f, 0.9f, 1f);
}
