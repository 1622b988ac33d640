using Framebeat.Engine.Configuration;
using Framebeat.Engine.Rendering;

namespace Scenes.Settings;

/// <summary>The scene data of the settings screen (Config/Settings.json): layout, colours, ranges, steps, timings and row texts.</summary>
[ConfigSection("Settings")]
public sealed class SettingsConfig
{
    /// <summary>Seconds of the screen's entrance and exit fades.</summary>
    [Between(0.01, 10)]
    public float entranceTime;
    [Between(0.01, 10)]
    public float comingOutTime;

    /// <summary>Seconds between the start of the screen's exit and song selection's entrance (the back button's wait).</summary>
    [Between(0, 10)]
    public float waitTime;

    public string title = "";
    public string returnLabel = "";
    public string keysHint = "";

    /// <summary>Canvas units: width of the list, height of a row, of a section heading, and the gap between rows.</summary>
    [Between(200, 1920)]
    public float listWidth;
    [Between(40, 400)]
    public float rowHeight;
    [Between(20, 400)]
    public float headingHeight;
    [Between(0, 200)]
    public float rowGap;
    [Between(40, 500)]
    public float topBarHeight;
    [Between(0, 500)]
    public float bottomMargin;
    [Between(8, 200)]
    public float titleSize;
    [Between(8, 200)]
    public float rowTitleSize;
    [Between(8, 200)]
    public float rowDetailSize;
    [Between(8, 200)]
    public float headingSize;
    [Between(8, 200)]
    public float valueSize;

    /// <summary>Width of the buttons at the end of the calibration, guide and about rows.</summary>
    [Between(40, 800)]
    public float rowButtonWidth;

    /// <summary>Size of the pages over the list, and where their bottom buttons sit (height above the bottom, spacing).</summary>
    [Between(400, 1920)]
    public float pageWidth;
    [Between(300, 1080)]
    public float pageHeight;
    [Between(0, 1080)]
    public float pageButtonY;
    [Between(0, 1920)]
    public float pageButtonSpacing;

    /// <summary>Canvas units a key press (up or down) scrolls the list.</summary>
    [Between(1, 2000)]
    public float keyScrollStep;

    public Color shade;
    public Color cardColor;
    public Color cardHoverColor = new(1f, 1f, 1f, 0.12f);
    public Color accent;
    public Color ink;
    public Color dim;
    public Color trackColor;
    public Color knobColor;
    public Color buttonColor;
    public Color pageColor;
    public Color warning;

    /// <summary>The rows from top to bottom: a control by name (see <see cref="SettingsRow"/>) or a section heading.</summary>
    [Count(1, 100)]
    public List<SettingsRow> rows = new();

    /// <summary>Ranges and steps of the slider controls, by control name.</summary>
    public Dictionary<string, SliderRange> sliders = new();

    /// <summary>Ranges (milliseconds) and step sizes (seconds) of the two offset controls, by control name.</summary>
    public Dictionary<string, StepRange> steps = new();

    public CalibrationConfig calibration = new();

    public FrameRateChoices frameRates = new();

    public AboutConfig about = new();

    /// <summary>How each note kind is played, in the order of the note kinds (Tap … FullFlickBlue).</summary>
    [Count(0, 7)]
    public List<NoteGuide> introduction = new();
}
