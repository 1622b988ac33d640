using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

public sealed class StepRange : IConfigChecked
{
    /// <summary>The slider's range in milliseconds.</summary>
    [Between(-10000, 10000)]
    public float min = -500f;
    [Between(-10000, 10000)]
    public float max = 500f;

    /// <summary>Seconds added or taken by the small and the big step buttons.</summary>
    [Between(0.0001, 1)]
    public float smallValue = 0.001f;
    [Between(0.0001, 10)]
    public float bigValue = 0.01f;

    public string? Problem() => max > min ? null : "has a max not above its min";
}
