namespace Scenes.PublicScripts;

/// <summary>
/// The sorting orders of the game's root canvases, lowest drawn first (a higher one also takes a press first). Every
/// canvas the game makes takes its order from here.
/// </summary>
public static class CanvasOrder
{
    /// <summary>The persistent background layer and the account overlay, under every screen.</summary>
    public const int Persistent = -10;

    /// <summary>A screen of its own: the title, song selection.</summary>
    public const int Screen = 0;

    /// <summary>The settings screen, opened over song selection.</summary>
    public const int Settings = 4;

    /// <summary>The results screen, loaded over the ending play.</summary>
    public const int Results = 5;

    /// <summary>The chart's texts, over the playfield.</summary>
    public const int ChartText = 5;

    /// <summary>The play's display (song, level, combo, score, accuracy).</summary>
    public const int PlayDisplay = 10;

    /// <summary>The privacy-policy panel over the title.</summary>
    public const int Privacy = 10;

    /// <summary>The play's pause button, the pause screen and the resume countdown.</summary>
    public const int PlayControls = 20;

    /// <summary>The pause screen, over the play's controls.</summary>
    public const int Pause = 21;

    /// <summary>The loading screen's overlay.</summary>
    public const int Loading = 100;

    /// <summary>Small overlays over any screen: the volume readout, notices.</summary>
    public const int Overlay = 1000;

    /// <summary>The notice of a screen that could not be built.</summary>
    public const int StartupError = short.MaxValue - 1;

    /// <summary>The dialog layer, over everything.</summary>
    public const int Dialog = Framebeat.Engine.UI.DialogLayer.SortingOrder;
}
