namespace Scenes.Settings.Content;

/// <param name="Taps">Measured beats that had a tap.</param>
/// <param name="Kept">Taps left after the outliers were discarded.</param>
/// <param name="Median">Median lateness of the kept taps against the mixed clicks, seconds.</param>
/// <param name="Spread">Standard deviation of the kept taps, seconds.</param>
/// <param name="Latency">The device's output latency the run assumed, seconds.</param>
/// <param name="ProposedOffset">The offset for the settings, seconds, whole milliseconds.</param>
/// <param name="Ok">Enough taps were left to trust the result.</param>
public readonly record struct CalibrationResult(int Taps, int Kept, double Median, double Spread, double Latency, float ProposedOffset, bool Ok);
