using Framebeat.Engine.Configuration;
using Framebeat.Engine;
using Framebeat.Engine.UI;
using Library.Import;
using Persistent;
using UtilityCode.Singleton;

namespace Library;

/// <summary>The import's texts shown to the player (Config/LibraryTexts.json, over these).</summary>
[ConfigSection("LibraryTexts")]
public sealed class ImportConfigTexts
{
    [Text(TextRule.NotEmpty)]
    public string importing = "正在导入";
    [Text(TextRule.NotEmpty)]
    public string summaryTitle = "导入完成";
    [Text(TextRule.NotEmpty)]
    public string addedLabel = "已添加";
    [Text(TextRule.NotEmpty)]
    public string updatedLabel = "已更新";
    [Text(TextRule.NotEmpty)]
    public string skippedLabel = "未导入";
    [Text(TextRule.NotEmpty)]
    public string noteLabel = "注意";
    [Text(TextRule.NotEmpty)]
    public string nothingImported = "没有可以导入的内容";
    [Text(TextRule.NotEmpty)]
    public string closeLabel = "好的";
    [Text(TextRule.NotEmpty)]
    public string replaceTitle = "曲库中已有这首歌";
    [Text(TextRule.NotEmpty)]
    public string replaceMessage = "{0} — {1}（谱面 {2}）已在曲库中。要用这次导入的替换它吗？";
    [Text(TextRule.NotEmpty)]
    public string replaceConfirm = "替换";
    [Text(TextRule.NotEmpty)]
    public string replaceCancel = "保留";

    public static ImportConfigTexts Load() => Config.Load<ImportConfigTexts>();
}
