namespace Scenes.Settings;

public sealed class StepRange
{
    /// <summary>The slider's range in milliseconds.</summary>
    public float min = -500f;
    public float max = 500f;

    /// <summary>Seconds added or taken by the small and the big step buttons.</summary>
    public float smallValue = 0.001f;
    public float bigValue = 0.01f;
}
