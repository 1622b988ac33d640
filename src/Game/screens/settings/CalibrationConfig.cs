using Framebeat.Engine.Configuration;

namespace Scenes.Settings;

/// <summary>The calibration: its click track, how many beats are tapped, and what is discarded.</summary>
public sealed class CalibrationConfig : IConfigChecked
{
    /// <summary>Seconds between clicks.</summary>
    [Between(0.2, 3)]
    public double beatInterval;

    /// <summary>Clicks before the measured ones, to find the beat; taps on them do not count.</summary>
    [Between(0, 32)]
    public int countInBeats;

    /// <summary>Clicks whose taps are measured.</summary>
    [Between(1, 128)]
    public int measuredBeats;

    /// <summary>Seconds from the start to the first click.</summary>
    [Between(0, 10)]
    public double leadIn;

    /// <summary>Fewest taps that must remain after the outliers are discarded for a result.</summary>
    [Between(1, 128)]
    public int minimumTaps;

    /// <summary>A tap further than this many seconds from the median (and than 3 scaled deviations) is an outlier.</summary>
    [Between(0, 1)]
    public double outlierFloor;

    [Between(20, 20000)]
    public float clickFrequency;
    [Between(20, 20000)]
    public float accentFrequency;
    [Between(0.001, 1)]
    public float clickSeconds;

    public string title = "settings.calibration.title";
    public string instruction = "settings.calibration.instruction";
    public string start = "settings.calibration.start";
    public string again = "settings.calibration.again";
    public string apply = "settings.calibration.apply";
    public string cancel = "settings.calibration.cancel";

    public string? Problem() => minimumTaps <= measuredBeats ? null : "asks for more taps (minimumTaps) than it measures (measuredBeats)";
}
