namespace Data.ChartData;

/// <summary>A chart text that cannot be read into the chart records, with the place of the fault.</summary>
internal sealed class ChartReadException(string path, string message) : Exception(message)
{
    /// <summary>Where the reading stopped, as <c>boxes[0].lines[1].onlineNotes[3].hitTime</c>; empty for the document.</summary>
    public string Path { get; } = path;
}
