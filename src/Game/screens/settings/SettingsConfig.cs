using Framebeat.Engine.Rendering;

namespace Scenes.Settings;

/// <summary>The scene data of the settings screen (Config/Settings.json): layout, colours, ranges, steps, timings and row texts.</summary>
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

    /// <summary>Canvas units: width of the list, height of a row, of a section heading, and the gap between rows.</summary>
    public float listWidth = 1440f;
    public float rowHeight = 112f;
    public float headingHeight = 76f;
    public float rowGap = 12f;
    public float topBarHeight = 150f;
    public float bottomMargin = 40f;
    public float titleSize = 64f;
    public float rowTitleSize = 36f;
    public float rowDetailSize = 24f;
    public float headingSize = 30f;
    public float valueSize = 34f;

    /// <summary>Width of the buttons at the end of the calibration, guide and about rows.</summary>
    public float rowButtonWidth = 240f;

    /// <summary>Size of the pages over the list, and where their bottom buttons sit (height above the bottom, spacing).</summary>
    public float pageWidth = 1560f;
    public float pageHeight = 880f;
    public float pageButtonY = 90f;
    public float pageButtonSpacing = 300f;

    /// <summary>Canvas units a key press (up or down) scrolls the list.</summary>
    public float keyScrollStep = 124f;

    public Color shade = new(0.03f, 0.04f, 0.07f, 0.72f);
    public Color cardColor = new(1f, 1f, 1f, 0.07f);
    public Color cardHoverColor = new(1f, 1f, 1f, 0.12f);
    public Color accent = new(0.31f, 0.76f, 0.97f, 1f);
    public Color ink = Color.white;
    public Color dim = new(0.82f, 0.86f, 0.94f, 0.68f);
    public Color trackColor = new(1f, 1f, 1f, 0.16f);
    public Color knobColor = Color.white;
    public Color buttonColor = new(1f, 1f, 1f, 0.14f);
    public Color pageColor = new(0.07f, 0.09f, 0.15f, 0.97f);
    public Color warning = new(1f, 0.72f, 0.45f, 1f);

    /// <summary>The rows from top to bottom: a control by name (see <see cref="SettingsRow"/>) or a section heading.</summary>
    public List<SettingsRow> rows = new();

    /// <summary>Ranges and steps of the slider controls, by control name.</summary>
    public Dictionary<string, SliderRange> sliders = new();

    /// <summary>Ranges (milliseconds) and step sizes (seconds) of the two offset controls, by control name.</summary>
    public Dictionary<string, StepRange> steps = new();

    public CalibrationConfig calibration = new();

    public AboutConfig about = new();

    /// <summary>How each note kind is played, in the order of the note kinds (Tap … FullFlickBlue).</summary>
    public List<NoteGuide> introduction = new();
}
