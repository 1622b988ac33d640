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
    public string closeLabel = "";
    public string replaceTitle = "";
    public string replaceMessage = "";
    public string replaceConfirm = "";
    public string replaceCancel = "";

    /// <summary>Song selection's Import button and page.</summary>
    public string importButton = "";
    public string importTitle = "";
    public string importHint = "";
    public string importPlaceholder = "";
    public string importStart = "";
    public string importCancel = "";

    /// <summary>Shown on the page when Import is pressed with no path.</summary>
    public string importEmpty = "";

    /// <summary>One line per path that cannot be imported: "{0}" the path, "{1}" why.</summary>
    public string importFault = "";

    /// <summary>Why a path cannot be imported: it does not exist, or it cannot be read ("{0}" the system's reason).</summary>
    public string importNotFound = "";
    public string importUnreadable = "";

    /// <summary>Song selection's button that makes new charts for the selected song whose charts came from its audio.</summary>
    public string rechartButton = "";

    public static ImportConfigTexts Load() => Config.Load<ImportConfigTexts>();
}
