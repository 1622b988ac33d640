using UtilityCode;

namespace Data.PlotData;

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
