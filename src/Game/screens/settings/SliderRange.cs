using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

public sealed class SliderRange : IConfigChecked
{
    [Between(-1000, 1000)]
    public float min;
    [Between(-1000, 1000)]
    public float max = 1f;

    /// <summary>Values snap to whole steps from <see cref="min"/>; 0 for none.</summary>
    [Between(0, 1000)]
    public float step = 0.01f;

    public string? Problem() => max > min ? null : "has a max not above its min";
}
