namespace Data.PlotData;

/// <summary>One step of the story.</summary>
public class Node
{
    public int nodeID;
    public bool isAuto;
    public bool allowSkip;
    public bool allowQuickSkip;
    public bool isRead;
    public string? backgroundPath;

    /// <summary>One change of a story variable: its name, the action and the operand.</summary>
    public KeyValuePair<string, KeyValuePair<ValueAction, int>> valueAction;
    public TextBox textBox = new();
    public List<Role> roles = [];
    public List<Text> texts = [];
}
