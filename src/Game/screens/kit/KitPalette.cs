using Framebeat.Engine.Rendering;

namespace Scenes.PublicScripts;

/// <summary>The colours the screens share beyond their labels, buttons and panels: accents, tracks, warnings.</summary>
public sealed class KitPalette
{
    /// <summary>The game's accent: a chosen mark, a slider's fill, a heading.</summary>
    public Color accent = Color.white;

    /// <summary>Text and marks on the dark screens.</summary>
    public Color ink = Color.white;

    /// <summary>Secondary text and marks.</summary>
    public Color dim = Color.white;

    /// <summary>A slider's or an indicator's empty track.</summary>
    public Color track = Color.white;

    /// <summary>A slider's handle.</summary>
    public Color knob = Color.white;

    /// <summary>Something went wrong (a save that failed, a calibration that could not decide).</summary>
    public Color warning = Color.white;

    /// <summary>The plain backdrop of a screen with no picture behind it.</summary>
    public Color backdrop = Color.black;
}
