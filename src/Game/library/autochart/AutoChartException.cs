namespace Library.AutoChart;

/// <summary>The audio cannot be charted: too short, too long, or no audio at all. The message says which, for the player.</summary>
public sealed class AutoChartException(string message) : Exception(message);
