namespace Framebeat.Tools.Content;

internal sealed class KeyDocument
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public float inWeight;
    public float outWeight;
    public int weightedMode;
}
