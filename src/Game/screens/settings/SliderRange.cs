namespace Scenes.Settings;

public sealed class SliderRange
{
    public float min;
    public float max = 1f;

    /// <summary>Values snap to whole steps from <see cref="min"/>; 0 for none.</summary>
    public float step = 0.01f;
}
