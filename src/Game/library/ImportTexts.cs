namespace Library;

/// <summary>The keys of the import's texts shown to the player (their texts are in the language tables).</summary>
public sealed class ImportTexts
{
    public string importing = "import.importing";
    public string summaryTitle = "import.summaryTitle";
    public string addedLabel = "import.addedLabel";
    public string updatedLabel = "import.updatedLabel";
    public string skippedLabel = "import.skippedLabel";
    public string noteLabel = "import.noteLabel";
    public string nothingImported = "import.nothingImported";
    public string replayLabel = "import.replayLabel";
    public string closeLabel = "import.closeLabel";
    public string replaceTitle = "import.replaceTitle";
    public string replaceMessage = "import.replaceMessage";
    public string replaceConfirm = "import.replaceConfirm";
    public string replaceCancel = "import.replaceCancel";

    /// <summary>Song selection's Import button and page.</summary>
    public string importButton = "import.importButton";
    public string importTitle = "import.importTitle";
    public string importHint = "import.importHint";
    public string importPlaceholder = "import.importPlaceholder";
    public string importStart = "import.importStart";
    public string importCancel = "import.importCancel";

    /// <summary>Shown on the page when Import is pressed with no path.</summary>
    public string importEmpty = "import.importEmpty";

    /// <summary>One line per path that cannot be imported: "{0}" the path, "{1}" why.</summary>
    public string importFault = "import.importFault";

    /// <summary>Why a path cannot be imported: it does not exist, or it cannot be read ("{0}" the system's reason).</summary>
    public string importNotFound = "import.importNotFound";
    public string importUnreadable = "import.importUnreadable";

    /// <summary>Song selection's button that makes new charts for the selected song whose charts came from its audio.</summary>
    public string rechartButton = "import.rechartButton";
}
