namespace Library.Import;

/// <summary>A span of the music that scrolls at <see cref="Speed"/> times the chart's base speed, from <see cref="Time"/> on.</summary>
public readonly record struct SpeedChange(double Time, double Speed);
