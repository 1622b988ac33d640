namespace Scenes.Settings;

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
