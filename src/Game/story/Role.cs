using UtilityCode;

namespace Data.PlotData;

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
