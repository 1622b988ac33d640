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

    public FrameRateChoices frameRates = new();

    public AboutConfig about = new();

    /// <summary>How each note kind is played, in the order of the note kinds (Tap … FullFlickBlue).</summary>
    public List<NoteGuide> introduction = new();
}

/// <summary>One row of the list: <see cref="control"/> names its control, or <see cref="section"/> makes a heading.</summary>
public sealed class SettingsRow
{
    public string? control;
    public string? section;
    public string title = "";
    public string detail = "";

    /// <summary>The text on the row's button (the calibration and the two pages).</summary>
    public string button = "";
}

/// <summary>The menus' frame limits a click of their row walks through, and how each is shown.</summary>
public sealed class FrameRateChoices
{
    /// <summary>0 is twice the display's refresh rate, a negative number no limit.</summary>
    public List<int> choices = new();

    /// <summary>"{0}" is the rate 0 stands for on this display.</summary>
    public string automatic = "自动 · {0} 帧";
    public string unlimited = "不限";
    public string rate = "{0} 帧";
}

public sealed class SliderRange
{
    public float min;
    public float max = 1f;

    /// <summary>Values snap to whole steps from <see cref="min"/>; 0 for none.</summary>
    public float step = 0.01f;
}

public sealed class StepRange
{
    /// <summary>The slider's range in milliseconds.</summary>
    public float min = -500f;
    public float max = 500f;

    /// <summary>Seconds added or taken by the small and the big step buttons.</summary>
    public float smallValue = 0.001f;
    public float bigValue = 0.01f;
}

/// <summary>The calibration: its click track, how many beats are tapped, and what is discarded.</summary>
public sealed class CalibrationConfig
{
    /// <summary>Seconds between clicks.</summary>
    public double beatInterval = 0.5;

    /// <summary>Clicks before the measured ones, to find the beat; taps on them do not count.</summary>
    public int countInBeats = 4;

    /// <summary>Clicks whose taps are measured.</summary>
    public int measuredBeats = 16;

    /// <summary>Seconds from the start to the first click.</summary>
    public double leadIn = 0.8;

    /// <summary>Fewest taps that must remain after the outliers are discarded for a result.</summary>
    public int minimumTaps = 8;

    /// <summary>A tap further than this many seconds from the median (and than 3 scaled deviations) is an outlier.</summary>
    public double outlierFloor = 0.03;

    public float clickFrequency = 1760f;
    public float accentFrequency = 2637f;
    public float clickSeconds = 0.035f;

    public string title = "偏移校准";
    public string instruction = "跟着节拍，在每一声节拍响起时点击屏幕（或按空格）。先听 4 拍，再敲 16 拍。";
    public string start = "开始";
    public string again = "重新校准";
    public string apply = "应用";
    public string cancel = "取消";
}

/// <summary>What the about page names: the game's title, its licence files and its libraries.</summary>
public sealed class AboutConfig
{
    public string title = "关于";
    public string gameName = "Framebeat";
    public string summary = "";

    /// <summary>Packaged text files shown in full, by resource path without extension, with a heading each.</summary>
    public List<LicenceFile> licences = new();

    public List<LibraryInfo> libraries = new();
}

public sealed class LicenceFile
{
    public string heading = "";
    public string path = "";
}

public sealed class LibraryInfo
{
    public string name = "";
    public string version = "";
    public string licence = "";
    public string use = "";
}

/// <summary>One note kind on the introduction page.</summary>
public sealed class NoteGuide
{
    public string name = "";
    public string how = "";
}
