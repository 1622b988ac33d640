using UtilityCode;

namespace Data.PlotData;

/// <summary>The root marker of the story records.</summary>
public class PlotData
{
}

/// <summary>A story chapter: its screens and its named integer variables.</summary>
public class Chapter
{
    public List<string> locales = [];
    public Dictionary<string, int> intValue = [];
    public string? chapterTitle;
    public string? description;
    public string? coverTexturePath;
    public List<Screen> screens = [];
}

/// <summary>One screen of a chapter, holding its lines (branches).</summary>
public class Screen
{
    public string? screenTitle;
    public string? description;
    public string? coverTexturePath;
    public List<Line> lines = [];
}

/// <summary>One branch of a screen: the steps followed under its jump condition.</summary>
public class Line
{
    public int lineID;
    public string? jumpCondition;
    public List<Node> nodes = [];
}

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

/// <summary>The text box of a step and its transition.</summary>
public class TextBox
{
    public float x;
    public float y;
    public float width;
    public float height;
    public float alpha;

    /// <summary>Seconds.</summary>
    public float waitTime;
    public EaseUtility.Ease ease;
}

/// <summary>A character on screen.</summary>
public class Role
{
    public string? roleTexturePath;
    public float alpha;
    public float rotate;
    public float x;
    public float y;
    public float scaleX;
    public float scaleY;
    public EaseUtility.Ease ease;
}

/// <summary>One spoken text.</summary>
public class Text
{
    public string? text;
    public string? roleName;
}

/// <summary>How a step changes a story variable.</summary>
public enum ValueAction
{
    Addition = 0,
    Subtraction = 1,
    To = 2,
}
