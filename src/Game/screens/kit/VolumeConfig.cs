using Framebeat.Engine.Configuration;

namespace Scenes.PublicScripts;

/// <summary>The volume keys and their overlay (Config/Volume.json).</summary>
[ConfigSection("Volume")]
public sealed class VolumeConfig
{
    /// <summary>The overlay's label before the percentage.</summary>
    public string label = "volume.label";

    /// <summary>How much one press (or one notch of Alt+wheel) changes the volume.</summary>
    [Between(0.01, 0.5)]
    public float step = 0.05f;

    /// <summary>Seconds the overlay stays after the last change, and of its fade.</summary>
    [Between(0, 10)]
    public float showTime = 1.4f;
    [Between(0, 5)]
    public float fadeTime = 0.35f;
}
