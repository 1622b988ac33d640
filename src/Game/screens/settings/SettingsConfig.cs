using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

/// <summary>The scene data of the settings screen (Config/Settings.json): layout, ranges, steps, timings and row texts (its look is the screen kit's).</summary>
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

    public string title = "settings.title";
    public string returnLabel = "settings.returnLabel";
    public string keysHint = "settings.keysHint";

    /// <summary>The page's close button and the read-only mark of a setting that cannot be changed here.</summary>
    public string closeLabel = "settings.closeLabel";
    public string readOnlyLabel = "settings.readOnlyLabel";

    /// <summary>Canvas units: width of the list, height of a row (in a landscape and a portrait window), of a section heading, and the gap between rows.</summary>
    [Between(200, 1920)]
    public float listWidth;
    [Between(40, 400)]
    public float rowHeight;
    [Between(40, 600)]
    public float rowHeightPortrait;
    [Between(20, 400)]
    public float headingHeight;
    [Between(0, 200)]
    public float rowGap;
    [Between(40, 500)]
    public float topBarHeight;
    [Between(0, 500)]
    public float bottomMargin;

    /// <summary>Width of the buttons at the end of the calibration, controls, guide and about rows.</summary>
    [Between(40, 800)]
    public float rowButtonWidth;

    /// <summary>Widths of a slider row's control (slider and value), of a step row's control (buttons, slider and value) and of its slider.</summary>
    [Between(100, 1800)]
    public float sliderControlWidth;
    [Between(100, 1800)]
    public float stepControlWidth;
    [Between(50, 1800)]
    public float stepSliderWidth;

    /// <summary>Size of the pages over the list, and where their bottom buttons sit (height above the bottom, spacing).</summary>
    [Between(400, 1920)]
    public float pageWidth;
    [Between(300, 1080)]
    public float pageHeight;
    [Between(0, 1080)]
    public float pageButtonY;
    [Between(0, 1920)]
    public float pageButtonSpacing;

    /// <summary>The rows from top to bottom: a control by name (see <see cref="SettingsRow"/>) or a section heading.</summary>
    [Count(1, 100)]
    public List<SettingsRow> rows = new();

    /// <summary>Ranges and steps of the slider controls, by control name.</summary>
    public Dictionary<string, SliderRange> sliders = new();

    /// <summary>Ranges (milliseconds) and step sizes (seconds) of the two offset controls, by control name.</summary>
    public Dictionary<string, StepRange> steps = new();

    public CalibrationConfig calibration = new();

    /// <summary>The texts of the controls page.</summary>
    public ControlsTexts controls = new();

    public FrameRateChoices frameRates = new();

    public AboutConfig about = new();
}
