namespace Scenes.PublicScripts;

/// <summary>The volume keys and their overlay (Config/Volume.json).</summary>
public sealed class VolumeConfig
{
    /// <summary>Name of the configuration section.</summary>
    public const string Section = "Volume";

    /// <summary>The overlay's label before the percentage.</summary>
    public string label = "";

    /// <summary>How much one press (or one notch of Alt+wheel) changes the volume.</summary>
    public float step = 0.05f;

    /// <summary>Seconds the overlay stays after the last change, and of its fade.</summary>
    public float showTime = 1.4f;
    public float fadeTime = 0.35f;
}
