using Framebeat.Engine;
using Framebeat.Engine.UI;
using Library.Import;
using Persistent;
using UtilityCode.Singleton;

namespace Library;

/// <summary>The import's texts shown to the player (Config/Library.json).</summary>
public sealed class ImportConfigTexts
{
    public string importing = "正在导入";
    public string summaryTitle = "导入完成";
    public string addedLabel = "已添加";
    public string updatedLabel = "已更新";
    public string skippedLabel = "未导入";
    public string noteLabel = "注意";
    public string nothingImported = "没有可以导入的内容";
    public string closeLabel = "好的";
    public string replaceTitle = "曲库中已有这首歌";
    public string replaceMessage = "{0} — {1}（谱面 {2}）已在曲库中。要用这次导入的替换它吗？";
    public string replaceConfirm = "替换";
    public string replaceCancel = "保留";

    public static ImportConfigTexts Load() =>
        Framebeat.Engine.Configuration.Config.HasSection(ImportConfig.Section) ? Framebeat.Engine.Configuration.Config.Get<ImportConfigTexts>(ImportConfig.Section) : new ImportConfigTexts();
}
