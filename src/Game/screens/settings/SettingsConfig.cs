namespace Scenes.Settings;

/// <summary>The scene data of the settings screen (Config/Settings.json): layout, ranges, steps, timings and row texts (its look is the screen kit's).</summary>
public sealed class SettingsConfig
{
    /// <summary>Seconds of the screen's entrance and exit fades.</summary>
    public float entranceTime = 0.4f;
    public float comingOutTime = 0.4f;

    /// <summary>Seconds between the start of the screen's exit and song selection's entrance (the back button's wait).</summary>
    public float waitTime = 0.3f;

    public string title = "设置";
    public string returnLabel = "返回";
    public string keysHint = "Esc 返回   ·   滚轮或 ↑ ↓ 滚动";

    /// <summary>The page's close button and the read-only mark of a setting that cannot be changed here.</summary>
    public string closeLabel = "";
    public string readOnlyLabel = "";

    /// <summary>Canvas units: width of the list, height of a row (in a landscape and a portrait window), of a section heading, and the gap between rows.</summary>
    public float listWidth = 1440f;
    public float rowHeight = 112f;
    public float rowHeightPortrait = 200f;
    public float headingHeight = 76f;
    public float rowGap = 12f;
    public float topBarHeight = 150f;
    public float bottomMargin = 40f;

    /// <summary>Width of the buttons at the end of the calibration, controls, guide and about rows.</summary>
    public float rowButtonWidth = 240f;

    /// <summary>Widths of a slider row's control (slider and value), of a step row's control (buttons, slider and value) and of its slider.</summary>
    public float sliderControlWidth = 680f;
    public float stepControlWidth = 860f;
    public float stepSliderWidth = 300f;

    /// <summary>Size of the pages over the list, and where their bottom buttons sit (height above the bottom, spacing).</summary>
    public float pageWidth = 1560f;
    public float pageHeight = 880f;
    public float pageButtonY = 90f;
    public float pageButtonSpacing = 300f;

    /// <summary>The rows from top to bottom: a control by name (see <see cref="SettingsRow"/>) or a section heading.</summary>
    public List<SettingsRow> rows = new();

    /// <summary>Ranges and steps of the slider controls, by control name.</summary>
    public Dictionary<string, SliderRange> sliders = new();

    /// <summary>Ranges (milliseconds) and step sizes (seconds) of the two offset controls, by control name.</summary>
    public Dictionary<string, StepRange> steps = new();

    public CalibrationConfig calibration = new();

    /// <summary>The texts of the controls page.</summary>
    public ControlsTexts controls = new();

    public AboutConfig about = new();

    /// <summary>How each note kind is played, in the order of the note kinds (Tap … FullFlickBlue).</summary>
    public List<NoteGuide> introduction = new();
}
