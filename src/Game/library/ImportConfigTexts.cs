using Framebeat.Engine;
using Framebeat.Engine.Configuration;
using Framebeat.Engine.UI;
using Library.Import;
using Persistent;
using UtilityCode.Singleton;

namespace Library;

/// <summary>The import's texts shown to the player (Config/ImportTexts.json).</summary>
[ConfigSection("ImportTexts")]
public sealed class ImportConfigTexts
{
    public string importing = "";
    public string summaryTitle = "";
    public string addedLabel = "";
    public string updatedLabel = "";
    public string skippedLabel = "";
    public string noteLabel = "";
    public string nothingImported = "";
    public string replayLabel = "";
    public string closeLabel = "";
    public string replaceTitle = "";
    public string replaceMessage = "";
    public string replaceConfirm = "";
    public string replaceCancel = "";

    public static ImportConfigTexts Load() => Config.Load<ImportConfigTexts>();
}
