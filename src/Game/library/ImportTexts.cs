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
    public string closeLabel = "import.closeLabel";
    public string replaceTitle = "import.replaceTitle";
    public string replaceMessage = "import.replaceMessage";
    public string replaceConfirm = "import.replaceConfirm";
    public string replaceCancel = "import.replaceCancel";

}
