namespace Data.ChartData;

/// <summary>The outcome of reading a chart text: the chart when it is valid, and every error found.</summary>
public sealed class ChartReadResult
{
    internal ChartReadResult(ChartData? chart, IReadOnlyList<ChartError> errors)
    {
        Chart = errors.Count == 0 ? chart : null;
        Errors = errors;
    }

    /// <summary>The chart, or null when the text has errors (no partial chart is handed out).</summary>
    public ChartData? Chart { get; }

    /// <summary>The errors with their places, in document order; empty for a valid chart.</summary>
    public IReadOnlyList<ChartError> Errors { get; }

    public bool IsValid => Errors.Count == 0;

    internal static ChartReadResult Unreadable(string path, string message) =>
        new(null, [new ChartError(path, "the text is not a valid chart document: " + message)]);
}
